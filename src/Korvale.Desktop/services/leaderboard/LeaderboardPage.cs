using Korvale.Platform;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>What the leaderboard screen shows: the best rows, the player's own entry, and how
/// many players the board has.</summary>
public sealed record LeaderboardPage(string? LeaderboardId, IReadOnlyList<LeaderboardRow> Rows, LeaderboardEntry? Own, int Players)
{
    public static readonly LeaderboardPage Empty = new(null, [], null, 0);
}
