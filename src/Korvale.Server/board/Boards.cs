namespace Korvale.Server.Board;

/// <summary>
/// Which board a run is ranked on. Timed runs (seed issued by the server, live stretches
/// stamped by its clock) rank on their season's board; untimed runs (played offline, or without
/// a seed at hand) are checked by replay only and rank on a board of their own. The store keys
/// each board by one number: a season's timed board is the season itself (0 and up), its untimed
/// board is −1 − season, so that no untimed run can ever be counted on a timed board.
/// </summary>
public static class Boards
{
    public const string Timed = "timed";
    public const string Untimed = "untimed";

    public static int Key(int season, bool untimed) => untimed ? -1 - season : season;

    public static bool IsUntimed(int key) => key < 0;

    /// <summary>The season of a key; for a day's board (<see cref="DailyBoards"/>), the day.</summary>
    public static int SeasonOf(int key) => DailyBoards.DayOf(key) is var day and not 0 ? day : key < 0 ? -1 - key : key;

    public static string NameOf(int key) => DailyBoards.IsDaily(key)
        ? IsUntimed(key) ? DailyBoards.DailyUntimed : DailyBoards.Daily
        : IsUntimed(key) ? Untimed : Timed;

    /// <summary>True for a season's board's protocol name; <paramref name="untimed"/> says which.</summary>
    public static bool TryParse(string? name, out bool untimed)
    {
        untimed = name == Untimed;
        return name is null or Timed or Untimed;
    }

    /// <summary>Seeds the server issues for timed runs are odd; an untimed run's own seed must
    /// be even. So a timed run's recording cannot be ranked again as untimed, and an untimed
    /// one can never carry a seed the server issued.</summary>
    public static int TimedSeed(int random) => random | 1;

    /// <summary>A fresh seed for a timed run off the daily path: odd, and never a day's seed.</summary>
    public static int NewTimedSeed()
    {
        int seed;
        do
        {
            seed = TimedSeed(System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));
        }
        while (Korvale.Daily.DailyPath.IsDaySeed(seed));
        return seed;
    }

    public static bool IsUntimedSeed(int seed) => (seed & 1) == 0;
}
