namespace Korvale.Desktop.Recording.Store;

/// <summary>What pruning knows of a kept run: its row, whose it is, its size, and whether it is
/// its player's best run that this build can show.</summary>
internal sealed record StoredRun(long Id, string PlayerId, long Bytes, bool IsBest);
