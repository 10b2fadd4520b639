using System.Globalization;
using System.Text;

namespace Korvale.Server.Players;

/// <summary>
/// Display names: trimmed, 1 to <see cref="MaxLength"/> characters (Unicode scalar values),
/// letters, marks, digits, punctuation, symbols and plain spaces only, so that no control,
/// format (bidirectional overrides, zero-width joiners), line-breaking or private character
/// reaches a board, a screen or a log. Unique ignoring case (<see cref="Key"/>).
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>The name as it is kept, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Clean(string? raw, out string? problem)
    {
        problem = null;
        string name = (raw ?? "").Trim();
        if (name.Length == 0)
        {
            problem = "the name is empty";
            return null;
        }
        int count = 0;
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                problem = "the name is not valid text";
                return null;
            }
            if (!Allowed(rune))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"the name holds a character that is not allowed (U+{rune.Value:X4})");
                return null;
            }
            i += used;
            if (++count > MaxLength)
            {
                problem = $"the name is longer than {MaxLength} characters";
                return null;
            }
        }
        return name;
    }

    /// <summary>The form two names share when they differ only in case.</summary>
    public static string Key(string name) => name.ToUpperInvariant();

    private static bool Allowed(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        UnicodeCategory.SpaceSeparator => rune.Value == ' ',
        _ => true,
    };
}
