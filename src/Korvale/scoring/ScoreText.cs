using System.Globalization;

namespace Korvale.Scoring;

/// <summary>Score labels as plain decimal text, cached for the small numbers a run mostly shows
/// so counting points does not allocate.</summary>
public static class ScoreText
{
    private const int CacheSize = 20_000;
    private static readonly string?[] Cache = new string?[CacheSize];

    public static string Of(int value)
    {
        if (value is >= 0 and < CacheSize)
        {
            return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
