namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>One row of the leaderboard screen.</summary>
public sealed record LeaderboardRow(int Rank, string PlayerName, long Score, bool IsOwn);
