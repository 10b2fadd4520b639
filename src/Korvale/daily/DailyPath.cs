namespace Korvale.Daily;

/// <summary>
/// The daily path: every player gets the same path on a UTC day because the day's run seed is
/// a fixed function of the day. Days are counted since 1970-01-01 (UTC), as in a recording's
/// <see cref="Recording.RunStart.Day"/>; 0 means no day. The seed is an invertible mix of the
/// day (a bijection of 32-bit words), so any seed can be recognised as a day's seed by
/// unmixing it: <see cref="DayOf"/> gives the day, or 0 when the unmixed value is not a day
/// that can be played (<see cref="FirstDay"/> to <see cref="LastDay"/>). About 15 in a million
/// seeds are days' seeds; a run on a path of its own never uses one (its seed is drawn again),
/// so a day's seed always means that day's path.
/// </summary>
public static class DailyPath
{
    /// <summary>2026-01-01, the first day with a daily path.</summary>
    public const int FirstDay = 20_454;

    /// <summary>2200-01-01, the last day with a daily path.</summary>
    public const int LastDay = 84_006;

    private const uint Key = 0x6b6f7276; // "korv"
    private const uint M1 = 0x7feb352d;
    private const uint M2 = 0x846ca68b;
    private const uint M1Inverse = 0x1d69e2a5;
    private const uint M2Inverse = 0x43021123;

    public static bool IsPlayable(int day) => day is >= FirstDay and <= LastDay;

    /// <summary>The run seed of a day's path (<paramref name="day"/> from <see cref="FirstDay"/>
    /// to <see cref="LastDay"/>).</summary>
    public static int Seed(int day)
    {
        if (!IsPlayable(day))
        {
            throw new ArgumentOutOfRangeException(nameof(day), day, $"a daily path's day is {FirstDay} to {LastDay}");
        }
        return unchecked((int)Mix((uint)day));
    }

    /// <summary>The day whose path <paramref name="seed"/> is the seed of, or 0 for a seed that
    /// is no day's.</summary>
    public static int DayOf(int seed)
    {
        uint x = Unmix(unchecked((uint)seed));
        return x is >= FirstDay and <= LastDay ? (int)x : 0;
    }

    /// <summary>True when the seed is a day's seed (a run on a path of its own draws again).</summary>
    public static bool IsDaySeed(int seed) => DayOf(seed) != 0;

    /// <summary>The day a UTC moment falls on (days since 1970-01-01).</summary>
    public static int DayAt(DateTimeOffset moment) => (int)Math.Floor(moment.ToUnixTimeSeconds() / 86_400.0);

    /// <summary>The UTC date of a day, as <c>yyyy-MM-dd</c>.</summary>
    public static string DateOf(int day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + day).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static uint Mix(uint x)
    {
        unchecked
        {
            x ^= Key;
            x ^= x >> 16;
            x *= M1;
            x ^= x >> 15;
            x *= M2;
            x ^= x >> 16;
            return x;
        }
    }

    private static uint Unmix(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= M2Inverse;
            x ^= (x >> 15) ^ (x >> 30);
            x *= M1Inverse;
            x ^= x >> 16;
            x ^= Key;
            return x;
        }
    }
}
