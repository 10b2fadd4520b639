namespace Korvale.Server.Storage;

/// <summary>A player's place on a season's board: the best accepted run. <see cref="Seq"/> is
/// the order of acceptance, which ranks equal scores (the first to reach a score ranks
/// higher).</summary>
public sealed record BoardEntry(long Rank, string PlayerId, string Name, int Score, long Seq, string RunId);
