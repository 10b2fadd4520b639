using System.Globalization;
using Korvale.Daily;
using Korvale.Desktop.Services.Daily;

namespace Korvale.Desktop;

/// <summary><c>korvale --daily-reference DAY</c>, as the game starts itself for the daily panel:
/// prints the perfect pilot's score on the day's path (<see cref="DailyReference"/>) and exits
/// 0; 2 for a day without a path. Needs no display and touches no data folder.</summary>
public static class DailyReferenceCommand
{
    public static int Run(string dayText, TextWriter stdout, TextWriter stderr)
    {
        if (!int.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out int day) || !DailyPath.IsPlayable(day))
        {
            stderr.WriteLine($"korvale: {LocalReferences.Flag} takes a day from {DailyPath.FirstDay} to {DailyPath.LastDay}");
            return ExitCodes.Usage;
        }
        stdout.WriteLine(DailyReference.Score(day).ToString(CultureInfo.InvariantCulture));
        return ExitCodes.Ok;
    }
}
