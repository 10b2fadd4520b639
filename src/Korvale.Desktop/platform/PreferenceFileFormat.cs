using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Korvale.Desktop.Platform;

/// <summary>
/// The preferences file, UTF-8 without a byte order mark, lines ended by LF only:
/// <code>
/// korvale-prefs 1
/// audioState=1
/// highscore=1234
/// end fddc1cae
/// </code>
/// The first line is the header (the desktop's <c>settings.txt</c>, laid out the same, has its own). Then one <c>key=value</c> line per key, keys in ordinal
/// order, each key exactly as given (anything but '=', CR and LF), each value a 32-bit signed
/// decimal integer. The last line is <c>end</c>, a space and the CRC-32 of every byte before
/// that line (the zip and PNG CRC: reflected polynomial 0xEDB88320, starting from and finished
/// with all ones) as eight lower-case hex digits, then LF. A file that is cut short anywhere,
/// altered by hand or overwritten with anything else fails one of these checks.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string Header = "korvale-prefs 1";

    /// <summary>Five keys take about a hundred bytes; anything near this size is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string EndPrefix = "end ";
    private const int ChecksumDigits = 8;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Why <paramref name="key"/> cannot be stored, or null when it can.</summary>
    public static string? KeyProblem(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '=' || c == '\r' || c == '\n')
            {
                return "a preference key may not contain '=', CR or LF";
            }

            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return "a preference key must be well-formed text (it has an unpaired surrogate)";
            }
        }

        return null;
    }

    public static byte[] Encode(IReadOnlyDictionary<string, int> values, string header = Header)
    {
        var text = new StringBuilder(64 + values.Count * 24);
        text.Append(header).Append('\n');
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            text.Append(key).Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        byte[] body = StrictUtf8.GetBytes(text.ToString());
        string end = EndPrefix + Crc32.HashToUInt32(body).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        byte[] file = new byte[body.Length + end.Length];
        body.CopyTo(file, 0);
        Encoding.ASCII.GetBytes(end, 0, end.Length, file, body.Length);
        return file;
    }

    /// <summary>
    /// Reads a whole file into <paramref name="values"/>. On failure gives a short description
    /// of what is wrong, fit for the log; <paramref name="values"/> is then left empty.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, Dictionary<string, int> values, out string problem, string header = Header)
    {
        values.Clear();
        problem = FindProblem(file, values, header) ?? "";
        if (problem.Length > 0)
        {
            values.Clear();
            return false;
        }

        return true;
    }

    private static string? FindProblem(ReadOnlySpan<byte> file, Dictionary<string, int> values, string headerLine)
    {
        if (file.IsEmpty)
        {
            return "is empty";
        }

        ReadOnlySpan<byte> header = Encoding.ASCII.GetBytes(headerLine + "\n");
        if (!file.StartsWith(header))
        {
            return $"does not start with \"{headerLine}\"";
        }

        if (file[^1] != (byte)'\n')
        {
            return "is cut short (its last line is incomplete)";
        }

        int bodyLength = file[..^1].LastIndexOf((byte)'\n') + 1;
        if (!TryReadEndLine(file[bodyLength..^1], out uint expected))
        {
            return "is cut short (it has no end line)";
        }

        ReadOnlySpan<byte> body = file[..bodyLength];
        if (Crc32.HashToUInt32(body) != expected)
        {
            return "is damaged (its checksum does not match)";
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return "is not valid UTF-8 text";
        }

        string[] lines = text.Split('\n');

        // lines[0] is the header, checked above; the last element is the empty rest after the final LF.
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string? lineProblem = ReadEntry(lines[i], values);
            if (lineProblem != null)
            {
                return $"has a bad line {i + 1} ({lineProblem})";
            }
        }

        return null;
    }

    private static bool TryReadEndLine(ReadOnlySpan<byte> line, out uint checksum)
    {
        checksum = 0;
        if (line.Length != EndPrefix.Length + ChecksumDigits || !line.StartsWith("end "u8))
        {
            return false;
        }

        foreach (byte b in line[EndPrefix.Length..])
        {
            if (!(b is >= (byte)'0' and <= (byte)'9' || b is >= (byte)'a' and <= (byte)'f'))
            {
                return false;
            }
        }

        return uint.TryParse(line[EndPrefix.Length..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out checksum);
    }

    private static string? ReadEntry(string line, Dictionary<string, int> values)
    {
        int eq = line.IndexOf('=');
        if (eq < 0)
        {
            return "not key=value";
        }

        string key = line[..eq];
        if (KeyProblem(key) != null)
        {
            return "the key has a character keys may not have";
        }

        if (!TryParseValue(line.AsSpan(eq + 1), out int value))
        {
            return "the value is not a 32-bit integer";
        }

        if (!values.TryAdd(key, value))
        {
            return "the key appears twice";
        }

        return null;
    }

    /// <summary>Only what <see cref="Encode"/> writes: an optional '-' and decimal digits.</summary>
    private static bool TryParseValue(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        ReadOnlySpan<char> digits = text.StartsWith("-") ? text[1..] : text;
        if (digits.IsEmpty || digits.Length > 10)
        {
            return false;
        }

        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
