/*
 * Fills the verification queue by hand through the host's backlog, so that a submission meets a
 * full queue without depending on worker speed. The refused run must stay open with no recording
 * stored, and the same bytes must be accepted once a place is free.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Verification;

public sealed class BackPressureTests
{
    [BackendFact]
    public async Task A_full_queue_answers_503_with_Retry_After_and_leaves_the_run_to_submit_again()
    {
        await using var host = await TestServerHost.StartAsync(o => o.QueueLimit = 2);
        var player = await host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        await player.ReportAsync(run.RunId, rec);
        // Two submissions of others hold the queue's places.
        Assert.True(host.Backlog.TryAdmit());
        Assert.True(host.Backlog.TryAdmit());
        Assert.False(host.Backlog.TryAdmit());

        using (var full = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec)))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
            // A missing header gives a null Delta, and comparing null yields false, so this also
            // fails without Retry-After.
            Assert.True(full.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            Assert.Equal("queue-full", (await full.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
        }
        Assert.Equal("open", (await player.StatusAsync(run.RunId)).State);
        Assert.Null(await host.Store.RecordingAsync(run.RunId, default));

        // Gives back one of the two held places, which the retry then takes; the events are not
        // reported again.
        host.Backlog.Cancel();
        using (var retried = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec)))
        {
            Assert.Equal(HttpStatusCode.Accepted, retried.StatusCode);
        }
        Assert.Equal("accepted", (await player.DecidedAsync(run.RunId)).State);
        // The peak is the two places held, so neither refused attempt was counted.
        Assert.Equal(2, host.Backlog.MostWaiting);
    }
}
