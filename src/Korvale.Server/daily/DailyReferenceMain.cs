using System.Globalization;
using Korvale.Daily;

namespace Korvale.Server.Daily;

/// <summary>
/// The server's executable as a one-off child (<c>--daily-reference DAY</c>): computes the
/// perfect pilot's score on the day's path (<see cref="DailyReference"/>) in a process of its
/// own, since the game's world holds class-wide slots, prints it as one line and exits 0; 2 for
/// a day without a path.
/// </summary>
public static class DailyReferenceMain
{
    public const string Flag = "--daily-reference";

    public static int Run(string dayText)
    {
        if (!int.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out int day) || !DailyPath.IsPlayable(day))
        {
            Console.Error.WriteLine($"Korvale.Server: {Flag} takes a day from {DailyPath.FirstDay} to {DailyPath.LastDay}");
            return 2;
        }
        Console.WriteLine(DailyReference.Score(day).ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
