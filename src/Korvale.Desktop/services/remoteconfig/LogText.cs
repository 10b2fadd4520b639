using System.Text;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>Text fit for one log line.</summary>
internal static class LogText
{
    public const int MessageChars = 160;

    /// <summary>The text with every control character (a line break among them) made a space,
    /// cut to <paramref name="maxChars"/> with an ellipsis.</summary>
    public static string OneLine(string text, int maxChars = int.MaxValue)
    {
        var b = new StringBuilder(Math.Min(text.Length, Math.Min(maxChars, 1024)));
        foreach (char c in text)
        {
            if (b.Length >= maxChars)
            {
                b.Append('…');
                break;
            }
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }

    /// <summary>An exception's or a parser's message, short enough for a line.</summary>
    public static string Message(string text) => OneLine(text, MessageChars);
}
