/*
 * Covers recordings that do not belong to the run they are submitted for, and events that
 * contradict their recording. A wrong seed or game version is decided in the answer to the
 * submission itself, while disagreeing events are found only afterwards, so those tests wait
 * through DecidedAsync. The tests share one server and its store, so each registers a new player
 * and compares counts with a baseline instead of fixed numbers.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Recording;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Cheating;

public sealed class SeedAndReplayTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public SeedAndReplayTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData("seed not issued", "seed")]
    [InlineData("other game build", "version")]
    public async Task A_recording_the_server_could_not_have_issued_is_rejected_at_its_submission(string cheat, string reason)
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        // The first case records on the seed next to the issued one, wrapping round at the largest
        // value. The second keeps the right seed and changes only the version, so each recording
        // has a single thing wrong.
        var rec = cheat == "seed not issued"
            ? HonestRuns.Record(unchecked(run.Seed + 1))
            : OfBuild(HonestRuns.Record(run.Seed), "0.9.0");
        // The events come from the same altered recording, so they agree with it and cannot be the
        // cause of the rejection.
        await player.ReportAsync(run.RunId, rec);

        using var submitted = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));

        // 200 with the verdict in the body, where a submission left for later verification gets
        // 202.
        Assert.Equal(HttpStatusCode.OK, submitted.StatusCode);
        var status = await submitted.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
        Assert.Equal("rejected", status!.State);
        Assert.Equal(reason, status.Reason);
        Assert.Equal("rejected", (await player.StatusAsync(run.RunId)).State);
        await _server.AssertNotRankedAsync(player, run.RunId);
    }

    [BackendFact]
    public async Task A_replayed_submission_is_refused_and_the_run_counts_once()
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        var (first, accepted) = await player.PlayAsync();
        Assert.Equal("accepted", accepted.State);
        // Taken once the first run has been accepted, so any later rise would mean that a replay
        // was counted.
        long acceptances = (await host.Store.CountsAsync(default)).Acceptances;
        var firstRun = accepted.RunId;
        byte[] bytes = HonestRuns.Bytes(first);

        using (var again = await player.SubmitAsync(firstRun, bytes))
        {
            // A run takes one submission; sending the same bytes again is a conflict, not a second
            // verdict.
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        }
        // The new run has a seed of its own, so the old recording, though honest, no longer
        // matches and is rejected for its seed.
        var second = await player.StartRunAsync();
        await player.ReportAsync(second.RunId, first);
        using (var replayed = await player.SubmitAsync(second.RunId, bytes))
        {
            var status = await replayed.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
            Assert.Equal("seed", status!.Reason);
        }

        Assert.Equal(acceptances, (await host.Store.CountsAsync(default)).Acceptances);
        var me = await (await player.SendAsync(HttpMethod.Get, "/v1/board/me")).Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);
        // The entry still names the first run, so neither replay has taken its place.
        Assert.Equal(firstRun, me!.Entry.RunId);
    }

    [BackendFact]
    public async Task A_client_of_another_game_build_cannot_start_a_run()
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        // The version is checked when the run is asked for, so an outdated client is refused
        // before it gets a seed.
        using var response = await player.SendAsync(HttpMethod.Post, "/v1/runs", JsonContent.Create(new StartRunRequest("0.9.0"), ProtocolJson.Default.StartRunRequest));

        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        Assert.Equal("version", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    [BackendTheory]
    [InlineData("crash reported a frame late")]
    [InlineData("end not reported")]
    [InlineData("end reported early")]
    public async Task Events_that_disagree_with_the_recording_reject_the_run(string change)
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        var timeline = RunTimeline.Of(rec);
        switch (change)
        {
            case "crash reported a frame late":
                // The recording must contain a crash: FindIndex would give -1 without one, and the
                // next line would throw.
                int crash = timeline.FindIndex(e => e.Kind == "crash");
                timeline[crash] = timeline[crash] with { Frame = timeline[crash].Frame + 1 };
                break;
            case "end not reported":
                // Drops the last event, so the server never hears that the run ended.
                timeline.RemoveAt(timeline.Count - 1);
                break;
            default:
                // Only the reported frame moves, one earlier; the recording keeps the true one.
                timeline[^1] = timeline[^1] with { Frame = timeline[^1].Frame - 1 };
                break;
        }
        // The changed timeline is sent in place of the one derived from the recording, which
        // itself stays honest.
        await player.ReportAsync(run.RunId, rec, timeline: timeline);

        using (var submitted = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec)))
        {
            // Accepted here means only taken in for verification; the mismatch shows in the later
            // decision.
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        var status = await player.DecidedAsync(run.RunId);

        Assert.Equal("rejected", status.State);
        Assert.Equal("events", status.Reason);
        await _server.AssertNotRankedAsync(player, run.RunId);
    }

    /// <summary>
    /// Copies every part by reference and replaces only the version. A property added to
    /// RunRecording must be added here too, or the copy would differ in more than its version.
    /// </summary>
    private static RunRecording OfBuild(RunRecording r, string version) => new()
    {
        GameVersion = version,
        Start = r.Start,
        FrameTimes = r.FrameTimes,
        Pointers = r.Pointers,
        BackPresses = r.BackPresses,
        Answers = r.Answers,
        Checks = r.Checks,
        Outcome = r.Outcome,
    };
}
