namespace Korvale.Server.Tests.Support;

/// <summary>One in-process server for a test class whose tests each use players of their own.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    private TestServerHost? _host;

    internal TestServerHost Host => _host!;

    public async Task InitializeAsync() => _host = await TestServerHost.StartAsync();

    public async Task DisposeAsync()
    {
        if (_host != null)
        {
            await _host.DisposeAsync();
        }
    }

    internal Task AssertNotRankedAsync(PlayerSession player, string runId) => BoardAssert.NotRankedAsync(Host, player, runId);
}
