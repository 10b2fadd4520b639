using System.Globalization;
using Korvale.TestSupport;

namespace Korvale.Desktop.Tests.Online;

/// <summary>The real leaderboard server (Korvale.Server.dll beside the tests) as a child process
/// on a free loopback port, over a data folder of its own; killed when disposed.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly ServerChild _child;

    private ServerProcess(ServerChild child) => _child = child;

    public Uri Address => _child.Address;

    public string Url => Address.AbsoluteUri;

    public IReadOnlyCollection<string> Lines => _child.Lines;

    public static async Task<ServerProcess> StartAsync(string dataDir, int port = 0) =>
        new(await ServerChild.StartAsync(["--listen", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--workers", "2"]));

    public void Dispose() => _child.Dispose();
}
