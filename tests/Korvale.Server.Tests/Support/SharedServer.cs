using Korvale.Server.Tests.Backends;

namespace Korvale.Server.Tests.Support;

/// <summary>One in-process server on each store that is there, for a test class whose tests each
/// use players of their own; <see cref="Host"/> is the one of the running test's store.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    private readonly Dictionary<Backend, TestServerHost> _hosts = new();

    internal TestServerHost Host => _hosts[Backend.Current];

    public async Task InitializeAsync()
    {
        foreach (var backend in Backend.All.Where(b => b.SkipReason == null))
        {
            Backend.Current = backend;
            _hosts[backend] = await TestServerHost.StartAsync();
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var host in _hosts.Values)
        {
            await host.DisposeAsync();
        }
    }

    internal Task AssertNotRankedAsync(PlayerSession player, string runId) => BoardAssert.NotRankedAsync(Host, player, runId);
}
