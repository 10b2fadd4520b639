using Korvale.Daily;

namespace Korvale.Server.Board;

/// <summary>
/// The daily boards: one per UTC day with a daily path, each with its own ranks. The store keys
/// a day's board by <see cref="Base"/> + the day (10,020,454 to 10,084,006), and runs on the
/// day's path sent untimed by −1 − that key, as <see cref="Boards"/> does for seasons; seasons
/// stop at <see cref="Seasons.Max"/>, so no day's key is ever a season's, timed or untimed.
/// </summary>
public static class DailyBoards
{
    public const int Base = 10_000_000;

    public const string Daily = "daily";
    public const string DailyUntimed = "daily-untimed";

    /// <summary>How long after a day's end a run on its path played offline may still be sent
    /// for its board: a player offline over midnight sends it when back; later, the day's ranks
    /// are final.</summary>
    public static readonly TimeSpan UntimedGrace = TimeSpan.FromHours(6);

    public static int Key(int day, bool untimed) => Boards.Key(Base + day, untimed);

    /// <summary>True for a day's board key (timed or untimed).</summary>
    public static bool IsDaily(int key) => DayOf(key) != 0;

    /// <summary>The day of a day's board key, 0 for any other key.</summary>
    public static int DayOf(int key)
    {
        int timed = key < 0 ? -1 - key : key;
        return timed - Base is var day && DailyPath.IsPlayable(day) ? day : 0;
    }

    /// <summary>The day a moment of the server's clock falls on.</summary>
    public static int Today(TimeProvider time) => DailyPath.DayAt(time.GetUtcNow());

    public static DateTimeOffset StartOf(int day) => DateTimeOffset.UnixEpoch.AddDays(day);

    /// <summary>The last moment (exclusive) at which a run on the day's path played offline is
    /// still taken for its board.</summary>
    public static DateTimeOffset UntimedClosesAt(int day) => StartOf(day + 1) + UntimedGrace;

    /// <summary>True while a day's board takes an untimed run: from the day's start until
    /// <see cref="UntimedClosesAt"/>.</summary>
    public static bool TakesUntimed(int day, DateTimeOffset now) =>
        DailyPath.IsPlayable(day) && now >= StartOf(day) && now < UntimedClosesAt(day);
}
