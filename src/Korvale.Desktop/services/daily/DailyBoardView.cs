using Korvale.Desktop.Services.Leaderboard;

namespace Korvale.Desktop.Services.Daily;

/// <summary>What the daily panel shows of a day's board: its top rows, the player's own row
/// (null without an entry), how many players it has, the perfect pilot's reference (null while
/// unknown), where it comes from, and why it could not be read (null when it was).</summary>
public sealed record DailyBoardView(int Day, IReadOnlyList<LeaderboardRow> Rows, LeaderboardRow? Own, long Players, int? Reference, string Source, string? Problem);
