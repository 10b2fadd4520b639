using System.Net;
using System.Net.Sockets;
using Korvale.Desktop.Services.RemoteConfig;

namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A settings address that carries a user name, a password, a query token and a fragment: no
/// log line and no error the game is handed holds any of them, whether the fetch succeeds or
/// fails, and however it fails; the line still names the server and the path.
/// </summary>
public sealed class RemoteSettingsCredentialTests : IDisposable
{
    private const string Secrets = "korvale-user:s3cret-pass@";
    private const string Tail = "?token=t0ken-value&user=korvale-user#frag-value";
    private static readonly string[] SecretParts = ["korvale-user", "s3cret-pass", "t0ken-value", "frag-value"];

    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string WithSecrets(string url) => url.Replace("http://", "http://" + Secrets, StringComparison.Ordinal) + Tail;

    /// <summary>A server for the case (null for none), the address the game is given and the
    /// part of it the log line must still name.</summary>
    private static (IDisposable? Server, string Source, string Shown) Case(string name) => name switch
    {
        "answers" => Served(new LoopbackServer(200, "{\"ApkVersion\": 2.5}", TimeSpan.Zero)),
        "fails" => Served(new LoopbackServer(500, "{}", TimeSpan.Zero)),
        "not json" => Served(new LoopbackServer(200, "<html>korvale-user</html>", TimeSpan.Zero)),
        "stalls" => Served(new HostileServer("", stall: true)),
        "breaks off" => Served(new HostileServer("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"Apk", stall: false)),
        "redirects to a file" => Served(HostileServer.Redirecting("file:///" + Secrets + "etc/hostname" + Tail)),
        "redirects with other credentials" => Served(HostileServer.Redirecting($"http://{Secrets}127.0.0.1:{ClosedPort()}/next{Tail}")),
        "closed port" => Unserved($"http://127.0.0.1:{ClosedPort()}/settings.json"),
        "offline" => Unserved("http://127.0.0.1:9/settings.json"),
        "bad port" => Unserved("http://127.0.0.1:99999/settings.json"),
        "other scheme" => (null, "ftp://" + Secrets + "korvale.example/settings.json" + Tail, "ftp://korvale.example/settings.json"),
        _ => (null, "file://" + Secrets + "korvale.example/no/settings.json" + Tail, "file://korvale.example/no/settings.json"),
    };

    private static (IDisposable?, string, string) Served(LoopbackServer server) => (server, WithSecrets(server.Url), server.Url);

    private static (IDisposable?, string, string) Served(HostileServer server) => (server, WithSecrets(server.Url), server.Url);

    private static (IDisposable?, string, string) Unserved(string url) => (null, WithSecrets(url), url);

    [Theory]
    [InlineData("answers")]
    [InlineData("fails")]
    [InlineData("not json")]
    [InlineData("stalls")]
    [InlineData("breaks off")]
    [InlineData("redirects to a file")]
    [InlineData("redirects with other credentials")]
    [InlineData("closed port")]
    [InlineData("offline")]
    [InlineData("bad port")]
    [InlineData("other scheme")]
    [InlineData("file address")]
    public void No_log_line_holds_the_credentials_of_the_address(string name)
    {
        var (server, source, shown) = Case(name);
        using (server)
        {
            // Only the stalling server has to run into the timeout; the others answer or fail at
            // once, and a short timeout would turn a slow answer on a loaded machine into a failure.
            var timeout = TimeSpan.FromSeconds(name == "stalls" ? 0.5 : 5);
            var settings = new RemoteSettings(_w.World, source, offline: name == "offline", timeout: timeout);

            var response = Assert.Single(SettingsFetch.Once(_w, settings));

            Assert.Equal(name == "answers", response.Succeeded);
            string line = Assert.Single(SettingsFetch.Lines(_w));
            Assert.Contains(shown, line, StringComparison.Ordinal);
            foreach (string part in SecretParts)
            {
                Assert.All(_w.Log, l => Assert.DoesNotContain(part, l, StringComparison.Ordinal));
                Assert.DoesNotContain(part, response.Error ?? "", StringComparison.Ordinal);
            }
        }
    }
}
