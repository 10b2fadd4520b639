/*
 * Checks that a run left no trace in three places: the player's board entry, the public recording
 * address and the store. The first asks about the player, not the run, so the player must have no
 * other ranked run.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;

namespace Korvale.Server.Tests.Support;

internal static class BoardAssert
{
    /// <summary>The player has no entry, the run no acceptance and no served recording.</summary>
    public static async Task NotRankedAsync(TestServerHost host, PlayerSession player, string runId)
    {
        using var me = await player.SendAsync(HttpMethod.Get, "/v1/board/me");
        Assert.Equal(HttpStatusCode.NotFound, me.StatusCode);
        var error = await me.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse);
        Assert.Equal("no-entry", error!.Error);
        using var served = await host.Client.GetAsync($"/v1/runs/{runId}/recording");
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
        Assert.Null(await host.Store.AcceptedRecordingAsync(runId, default));
    }
}
