using System.Globalization;

namespace Korvale.Server.Storage;

/// <summary>A place on the board between two entries, for keyset pages: the next page starts
/// after the entry with this score and acceptance order. As text: "SCORE.SEQ".</summary>
public readonly record struct BoardCursor(int Score, long Seq)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Score}.{Seq}");

    /// <summary>The cursor a page handed out, or false for anything else.</summary>
    public static bool TryParse(string? text, out BoardCursor cursor)
    {
        cursor = default;
        if (text == null || text.Length > 32)
        {
            return false;
        }
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0
            || !int.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int score)
            || !long.TryParse(text.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
        {
            return false;
        }
        cursor = new BoardCursor(score, seq);
        return true;
    }
}
