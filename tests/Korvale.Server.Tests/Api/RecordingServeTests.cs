/*
 * Follows one run's recording from an open run to an accepted one, and separately uses up the
 * address limit with recording reads. The first test reads the same path before submission and
 * after the decision, then varies the request with a foreign tag and an unexpected query. Reads go
 * through the host's plain client instead of the player's session, as an outside reader's would.
 * Each test has its own host, which lets the second lower the limit without affecting the first.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Http;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

/// <summary>A run's recording is served to anyone only once the run is accepted, byte for byte,
/// and its reads count against the address's limit like every other read.</summary>
public sealed class RecordingServeTests
{
    [BackendFact]
    public async Task A_runs_recording_is_404_until_it_is_accepted_and_then_served_as_submitted()
    {
        await using var host = await TestServerHost.StartAsync();
        var player = await host.NewPlayer().RegisterAsync("Ada");
        var run = await player.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        await player.ReportAsync(run.RunId, rec);
        byte[] bytes = HonestRuns.Bytes(rec);

        using (var open = await host.Client.GetAsync($"/v1/runs/{run.RunId}/recording"))
        {
            Assert.Equal(HttpStatusCode.NotFound, open.StatusCode);
            // The same address serves the recording once the run is accepted, so a cached 404
            // would go on hiding it.
            Assert.Null(open.Headers.CacheControl);
        }
        using (var submitted = await player.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        // Waits for the decision, because the 202 above only says that the submission was taken
        // in.
        Assert.Equal("accepted", (await player.DecidedAsync(run.RunId)).State);

        using var served = await host.Client.GetAsync($"/v1/runs/{run.RunId}/recording");
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(RequestBody.RecordingType, served.Content.Headers.ContentType!.MediaType);
        // The declared length must equal the submitted size, so the file is sent at its full
        // length and not re-encoded.
        Assert.Equal(bytes.Length, served.Content.Headers.ContentLength);
        Assert.Equal(bytes, await served.Content.ReadAsByteArrayAsync());
        using var stale = new HttpRequestMessage(HttpMethod.Get, $"/v1/runs/{run.RunId}/recording");
        // A well-formed tag that belongs to another run must not lead to a 304; the client would
        // be left without this recording.
        stale.Headers.IfNoneMatch.Add(new System.Net.Http.Headers.EntityTagHeaderValue("\"run_000000000000000000000000\""));
        using var full = await host.Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal(bytes, await full.Content.ReadAsByteArrayAsync());
        // The endpoint takes no query, so even an unknown parameter is refused with 400 instead of
        // being ignored.
        using var query = await host.Client.GetAsync($"/v1/runs/{run.RunId}/recording?x=1");
        Assert.Equal(HttpStatusCode.BadRequest, query.StatusCode);
    }

    [BackendFact]
    public async Task Recording_reads_are_limited_per_address()
    {
        await using var host = await TestServerHost.StartAsync(o => o.AddressRequestsPerMinute = 3);
        for (int i = 0; i < 3; i++)
        {
            // No such run exists, yet each 404 uses up one of the three allowed reads, so the
            // fourth request gets 429.
            using var allowed = await host.Client.GetAsync("/v1/runs/run_000000000000000000000000/recording");
            Assert.Equal(HttpStatusCode.NotFound, allowed.StatusCode);
        }

        using var limited = await host.Client.GetAsync("/v1/runs/run_000000000000000000000000/recording");

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After in seconds");
        Assert.Equal("rate-limited", (await limited.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }
}
