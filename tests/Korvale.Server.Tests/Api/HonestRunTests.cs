/*
 * Plays one run from registration to ranking and checks what each stage leaves behind. The
 * recording is made from the seed the server gave, its events are reported, its bytes are
 * submitted, and the test waits for the decision before looking at the score, the board and the
 * served file. It starts its own host because the expected rank, total and acceptance count of 1
 * need a store without other players' runs.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

public sealed class HonestRunTests
{
    [BackendFact]
    public async Task An_honest_run_is_accepted_once_with_the_score_the_server_computed_and_ranked()
    {
        await using var host = await TestServerHost.StartAsync();
        var player = await host.NewPlayer().RegisterAsync("Ada");
        var run = await player.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        // Guards the test's input: the recording must hold a crash or a revive, so that more than
        // an uneventful run is checked.
        Assert.True(rec.Outcome.Revives.Count > 0 || rec.Outcome.Crashes.Count > 0);
        await player.ReportAsync(run.RunId, rec);
        byte[] bytes = HonestRuns.Bytes(rec);

        using (var submitted = await player.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        var status = await player.DecidedAsync(run.RunId);

        Assert.Equal("accepted", status.State);
        Assert.Equal(rec.Outcome.Score, status.Score);
        using (var again = await player.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
            Assert.Contains("already-submitted", await again.Content.ReadAsStringAsync());
        }
        // The last frame of the recording is a frame the run did have, so the 409 comes from the
        // run being over.
        using (var late = await player.EventAsync(run.RunId, "pause", rec.FrameCount - 1))
        {
            Assert.Equal(HttpStatusCode.Conflict, late.StatusCode);
        }
        var me = await (await player.SendAsync(HttpMethod.Get, "/v1/board/me")).Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);
        Assert.Equal(1, me!.Entry.Rank);
        Assert.Equal(rec.Outcome.Score, me.Entry.Score);
        Assert.Equal("Ada", me.Entry.Name);
        Assert.Equal(1, me.Total);
        // Counted after the repeated submission, so a second acceptance of the same run would show
        // here as 2.
        var counts = await host.Store.CountsAsync(default);
        Assert.Equal(1, counts.Acceptances);

        using var served = await host.Client.GetAsync($"/v1/runs/{run.RunId}/recording");
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(bytes, await served.Content.ReadAsByteArrayAsync());
        Assert.Contains("immutable", served.Headers.CacheControl!.ToString());
        using var cached = new HttpRequestMessage(HttpMethod.Get, $"/v1/runs/{run.RunId}/recording");
        // Sends back the tag just served, which must spare the client a second download.
        cached.Headers.IfNoneMatch.Add(served.Headers.ETag!);
        using var notModified = await host.Client.SendAsync(cached);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }
}
