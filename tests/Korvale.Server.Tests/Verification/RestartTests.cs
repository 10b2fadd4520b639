/*
 * Checks that runs still waiting for a verdict when a server goes away get one from the next
 * server given the same data folder. One test writes such runs straight into storage with no
 * server running; the other submits them to a live server and disposes it with zero grace seconds.
 * Both then start a host on that folder and poll its store through WaitDecidedAsync.
 */
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Verification;

/// <summary>Runs left queued (a server stopped, or killed, before their verdict) are verified
/// when the server starts again; a stop never loses or half-decides a run.</summary>
public sealed class RestartTests
{
    [BackendFact]
    public async Task Runs_found_queued_at_the_start_are_verified()
    {
        string folder = TempFolder.Make();
        var runs = new List<(string Run, int Score)>();
        var clock = new ManualClock();
        using (var direct = await Backend.Current.OpenAsync(folder))
        {
            var store = direct.Store;
            for (int i = 0; i < 3; i++)
            {
                string player = await BoardSeeder.PlayerAsync(store, $"queued {i}");
                string run = PlayerTokens.NewRunId();
                int seed = 1000 + i;
                long issued = clock.GetUtcNow().ToUnixTimeMilliseconds();
                // The run is stored as Open first, because its events and its submission are then
                // added under this id.
                await store.AddRunAsync(new RunRecord(run, player, seed, 0, issued, RunState.Open, null, null, null, null), 4, default);
                var rec = HonestRuns.Record(seed, pilotSeed: i + 1);
                var timeline = RunTimeline.Of(rec);
                for (int e = 0; e < timeline.Count; e++)
                {
                    var kind = Enum.Parse<StretchKind>(timeline[e].Kind, ignoreCase: true);
                    // Game time in seconds becomes milliseconds after the issue time, so the
                    // reported clock keeps pace with the game: an event at 2.5 s is stamped issued
                    // + 2500.
                    Assert.True(await store.AddEventAsync(run, e, new StretchEvent(kind, timeline[e].Frame, issued + (long)Math.Round(timeline[e].GameTime * 1000)), default));
                }
                // Submitting queues the run. No server is running here, so it stays undecided
                // until the host below starts.
                Assert.True(await store.SubmitAsync(run, HonestRuns.Bytes(rec), issued, default));
                runs.Add((run, rec.Outcome.Score));
            }
        }

        await using var host = await TestServerHost.StartAsync(dataDir: folder);
        foreach (var (run, score) in runs)
        {
            Assert.Equal(RunState.Accepted, (await WaitDecidedAsync(host.Store, run)).State);
            Assert.Equal(score, (await host.Store.FindRunAsync(run, default))!.Score);
        }
        // The 3 is the number of runs the loop above stores; change both together.
        Assert.Contains(host.Logs.Lines, l => l.Contains("3 queued runs from before the start", StringComparison.Ordinal));
    }

    [BackendFact]
    public async Task A_server_stopped_with_no_grace_leaves_its_runs_accepted_or_queued_and_the_next_start_verifies_them()
    {
        string folder = TempFolder.Make();
        var host = await TestServerHost.StartAsync(o => o.ShutdownGraceSeconds = 0, dataDir: folder);
        var player = await host.NewPlayer().RegisterAsync();
        var submitted = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var run = await player.StartRunAsync();
            var rec = HonestRuns.Record(run.Seed, pilotSeed: i + 1);
            await player.ReportAsync(run.RunId, rec);
            using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
            submitted.Add(run.RunId);
        }
        await host.DisposeAsync();

        using (var direct = await Backend.Current.OpenAsync(folder))
        {
            var store = direct.Store;
            foreach (string run in submitted)
            {
                // How far verification got before the stop depends on timing, so either state
                // passes here. Rejected or Open would mean the stop had harmed the run.
                Assert.Contains((await store.FindRunAsync(run, default))!.State, new[] { RunState.Accepted, RunState.Queued });
            }
        }
        await using var again = await TestServerHost.StartAsync(dataDir: folder);
        foreach (string run in submitted)
        {
            Assert.Equal(RunState.Accepted, (await WaitDecidedAsync(again.Store, run)).State);
        }
        // A run accepted before the stop must not be counted again after it: the total stays 4.
        Assert.Equal(submitted.Count, (await again.Store.CountsAsync(default)).Acceptances);
    }

    private static async Task<RunRecord> WaitDecidedAsync(ILeaderboardStore store, string runId)
    {
        // 3000 polls 20 ms apart make about a minute of real time. Any state but Queued ends the
        // wait, a rejection included, so callers check the state themselves.
        for (int i = 0; i < 3000; i++)
        {
            var run = (await store.FindRunAsync(runId, default))!;
            if (run.State != RunState.Queued)
            {
                return run;
            }
            await Task.Delay(20);
        }
        throw new TimeoutException($"run {runId} stayed queued for a minute");
    }
}
