namespace Korvale.Scoring;

/// <summary>The run clock's text: minutes and seconds of the span as "mm:ss"; hours are not shown.</summary>
public static class ClockText
{
    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly Dictionary<int, string> Cache = new();

    public static string Format(TimeSpan span)
    {
        int key = span.Minutes * 60 + span.Seconds;
        if (!Cache.TryGetValue(key, out var text))
        {
            text = TwoDigits[span.Minutes] + ":" + TwoDigits[span.Seconds];
            Cache[key] = text;
        }
        return text;
    }
}
