using System.Security.Cryptography;
using System.Text;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// A leaderboard server's address: an absolute http or https address with a host and nothing a
/// secret could hide in (no user information, query or fragment). The log and the leaderboard
/// screen name it by its host and port; its files in the data folder by a short hash of it.
/// </summary>
public sealed class LeaderboardServer
{
    /// <summary>The word that forgets a remembered server: the local board again.</summary>
    public const string Local = "local";

    private LeaderboardServer(Uri address) => Address = address;

    /// <summary>The address, ending in '/', to which the protocol's paths are added.</summary>
    public Uri Address { get; }

    /// <summary>Host and port, as the screen and the log name the server.</summary>
    public string Shown => Address.IsDefaultPort ? Address.Host : Address.Host + ":" + Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A short stable name for this server's files.</summary>
    public string Key => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Address.AbsoluteUri)))[..12];

    /// <summary>The server at <paramref name="text"/>, or null with why not.</summary>
    public static LeaderboardServer? Parse(string text, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            problem = "a leaderboard server is an absolute http or https address (e.g. https://korvale.example/)";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "a leaderboard server's address has no user name, password, query or fragment";
            return null;
        }
        string path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new LeaderboardServer(new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri);
    }

    public override string ToString() => Address.AbsoluteUri;
}
