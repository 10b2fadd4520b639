using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;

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

    /// <summary>The player has no entry, the run no acceptance and no served recording.</summary>
    internal async Task AssertNotRankedAsync(PlayerSession player, string runId)
    {
        using var me = await player.SendAsync(HttpMethod.Get, "/v1/board/me");
        Assert.Equal(HttpStatusCode.NotFound, me.StatusCode);
        var error = await me.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse);
        Assert.Equal("no-entry", error!.Error);
        using var served = await Host.Client.GetAsync($"/v1/runs/{runId}/recording");
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
        Assert.Null(await Host.Store.AcceptedRecordingAsync(runId, default));
    }
}
