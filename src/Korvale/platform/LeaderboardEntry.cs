namespace Korvale.Platform;

/// <summary>One row of a leaderboard.</summary>
public sealed record LeaderboardEntry(string UserId, string UserName, long Score, int Rank);
