using System.Globalization;
using System.Text;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// Text from the leaderboard file or the command line made fit to draw and to log: without
/// control characters, format characters (bidirectional overrides and isolates, zero-width marks,
/// tag characters) and line or paragraph separators, so that it can neither reorder what is
/// drawn after it nor break a log line.
/// </summary>
internal static class PlainText
{
    public const int NameLength = 32;

    /// <summary>A player's name as stored and shown: plain, trimmed, at most
    /// <see cref="NameLength"/> UTF-16 units; "Player" when nothing is left.</summary>
    public static string Name(string raw)
    {
        string name = Of(raw.Trim(), NameLength).Trim();
        return name.Length > 0 ? name : "Player";
    }

    /// <summary>The text without the characters above, cut to at most <paramref name="maxLength"/>
    /// UTF-16 units without splitting a character; an unpaired surrogate becomes U+FFFD.</summary>
    public static string Of(string raw, int maxLength)
    {
        var b = new StringBuilder(Math.Min(raw.Length, maxLength));
        Span<char> units = stackalloc char[2];
        foreach (Rune r in raw.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }
            int n = r.EncodeToUtf16(units);
            if (b.Length + n > maxLength)
            {
                break;
            }
            b.Append(units[..n]);
        }
        return b.ToString();
    }
}
