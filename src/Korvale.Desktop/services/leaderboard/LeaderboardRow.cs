namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>One row of the leaderboard screen.</summary>
public sealed record LeaderboardRow(int Rank, string PlayerName, long Score, bool IsOwn)
{
    /// <summary>The board's id of the row's player, when the board gives one.</summary>
    public string? PlayerId { get; init; }

    /// <summary>The server's id of the ranked run behind the score (online boards), whose
    /// recording can be watched.</summary>
    public string? RunId { get; init; }
}
