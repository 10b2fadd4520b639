using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>
/// Reads a settings answer: UTF-8 text (a leading byte-order mark is allowed) holding one JSON
/// object, of which only the finite numbers that fit a float are kept, under their keys.
/// </summary>
internal static class SettingsText
{
    /// <summary>The answer's bytes as text, without a UTF-8 byte-order mark; bytes that are not
    /// UTF-8 read as replacement characters.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> mark = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(bytes.StartsWith(mark) ? bytes[mark.Length..] : bytes);
    }

    /// <summary>The numbers of a JSON object, and a line about "ApkVersion"; <paramref name="shown"/>
    /// is the source as the log names it.</summary>
    public static FetchedSettings Parse(string text, string shown)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return FetchedSettings.Failed($"{shown} is not JSON ({LogText.Message(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return FetchedSettings.Failed($"{shown} holds a JSON {Kind(root.ValueKind)}, not an object");
            }
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            string? versionNote = null;
            foreach (var property in root.EnumerateObject())
            {
                bool isVersion = string.Equals(property.Name, RemoteSettings.VersionKey, StringComparison.Ordinal);
                if (property.Value.ValueKind != JsonValueKind.Number)
                {
                    if (isVersion)
                    {
                        versionNote = $"{RemoteSettings.VersionKey} in {shown} is not a number (a {Kind(property.Value.ValueKind)})";
                    }
                    continue;
                }
                if (!property.Value.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                {
                    if (isVersion)
                    {
                        versionNote = $"{RemoteSettings.VersionKey} in {shown} is out of range ({LogText.Message(property.Value.GetRawText())})";
                    }
                    continue;
                }
                values[property.Name] = (float)d;
                if (isVersion)
                {
                    versionNote = null;
                }
            }
            if (values.TryGetValue(RemoteSettings.VersionKey, out float version))
            {
                return new FetchedSettings(values, $"{RemoteSettings.VersionKey} {version.ToString(CultureInfo.InvariantCulture)} from {shown}");
            }
            return new FetchedSettings(values, (versionNote ?? $"{shown} has no {RemoteSettings.VersionKey}") + "; it reads as its default");
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}
