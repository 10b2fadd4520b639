using System.Text.RegularExpressions;

namespace Korvale.Desktop.Services.RemoteConfig;

/// <summary>
/// What a settings source names (an http(s) address, a file) and how the log names it: an
/// address without its user name, password, query and fragment, so credentials and tokens in
/// it never reach a log line.
/// </summary>
internal static partial class SettingsAddress
{
    /// <summary>The source as an http or https address, or null.</summary>
    public static Uri? AsWebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    /// <summary>True when the source starts with a scheme but is neither an http(s) address
    /// nor a file address (an address this game does not fetch, or one it cannot read).</summary>
    public static bool IsOtherAddress(string source) =>
        AsWebAddress(source) == null && SchemePrefix().IsMatch(source) && AsFileAddress(source) == null;

    /// <summary>The file a path or a <c>file:</c> address names.</summary>
    public static string LocalPath(string source) => AsFileAddress(source)?.LocalPath ?? source;

    /// <summary>The source as the log names it: a path as it is, an address without user
    /// information, query and fragment; on one line either way.</summary>
    public static string ForLog(string source)
    {
        if (AsWebAddress(source) is { } uri)
        {
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        }
        return LogText.OneLine(SchemePrefix().IsMatch(source) ? WithoutSecrets(source) : source);
    }

    /// <summary>The line with every address in it (in an exception's message too) cut to what
    /// <see cref="ForLog"/> keeps of it.</summary>
    public static string Scrub(string line) => AddressInText().Replace(line, static m => WithoutSecrets(m.Value));

    /// <summary>An address cut by its text, for addresses that do not parse: what stands before
    /// the last '@' of the authority goes, and so does everything from the first '?' or '#'.</summary>
    private static string WithoutSecrets(string address)
    {
        int colon = address.IndexOf(':', StringComparison.Ordinal);
        string scheme = address[..(colon + 1)];
        string rest = address[(colon + 1)..];
        int authority = rest.StartsWith("//", StringComparison.Ordinal) ? 2 : 0;
        int authorityEnd = rest.IndexOfAny(['/', '\\'], authority);
        if (authorityEnd < 0)
        {
            authorityEnd = rest.Length;
        }
        int at = rest.AsSpan(0, authorityEnd).LastIndexOf('@');
        if (at >= authority)
        {
            rest = rest[..authority] + rest[(at + 1)..];
        }
        int cut = rest.IndexOfAny(['?', '#']);
        return scheme + (cut < 0 ? rest : rest[..cut]);
    }

    private static Uri? AsFileAddress(string source) =>
        source.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.IsFile
            ? uri
            : null;

    // Two letters at least, so that a Windows drive ("C:\...") is a path.
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]+:")]
    private static partial Regex SchemePrefix();

    [GeneratedRegex("[A-Za-z][A-Za-z0-9+.-]*://[^\\s\"'<>]*")]
    private static partial Regex AddressInText();
}
