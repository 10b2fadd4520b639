using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Server.Tests.EndToEnd;

/// <summary>
/// The real server process killed with SIGKILL while it verifies a queue of honest runs, then
/// started again on the same data folder: no accepted score is lost, no run is accepted twice,
/// and the runs still queued at the kill are verified after the restart (on PostgreSQL, once the
/// killed server's leases have run out).
/// </summary>
[Collection("EndToEnd")]
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Players = 24;

    [BackendFact]
    public async Task A_server_killed_during_verifications_loses_nothing_and_decides_each_run_once_after_its_restart()
    {
        string folder = TempFolder.Make();
        string[] leases = ["--lease", "4", "--verify-timeout", "3"];
        var first = await ServerProcess.StartAsync(folder, ["--workers", "1", "--rate-address", "1000000", "--rate-register", "1000", .. leases]);
        var acceptedBefore = new List<string>();
        var undecided = new List<string>();
        string[] runIds;
        int[] scores;
        using (first)
        {
            using var http = first.Client();
            var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => PlayerSession.Remote(http).RegisterAsync($"kill {i}")));
            var runs = await Task.WhenAll(players.Select(p => p.StartRunAsync()));
            var recordings = runs.Select((r, i) => HonestRuns.Record(r.Seed, pilotSeed: 100 + i)).ToArray();
            await Task.WhenAll(players.Select((p, i) => p.ReportAsync(runs[i].RunId, recordings[i])));
            var submitted = await Task.WhenAll(players.Select((p, i) => p.SubmitAsync(runs[i].RunId, HonestRuns.Bytes(recordings[i]))));
            Assert.All(submitted, s => Assert.Equal(HttpStatusCode.Accepted, s.StatusCode));
            runIds = runs.Select(r => r.RunId).ToArray();
            scores = recordings.Select(r => r.Outcome.Score).ToArray();

            // Kill as soon as the first verdicts are in, with the rest queued or in a replay.
            for (int poll = 0; poll < 3000 && acceptedBefore.Count == 0; poll++)
            {
                acceptedBefore.Clear();
                undecided.Clear();
                for (int i = 0; i < Players; i++)
                {
                    var status = await players[i].StatusAsync(runIds[i]);
                    (status.State == "accepted" ? acceptedBefore : undecided).Add(runIds[i]);
                }
            }
            first.Kill();
        }
        Assert.NotEmpty(acceptedBefore);
        Assert.NotEmpty(undecided);

        using var second = await ServerProcess.StartAsync(folder, ["--workers", "2", .. leases]);
        using var http2 = second.Client();
        var board = new List<Protocol.BoardEntryDto>();
        for (int poll = 0; poll < 600 && board.Count < Players; poll++)
        {
            await Task.Delay(100);
            board = await LoadTests.ReadBoardAsync(http2);
        }
        second.Kill();

        Assert.Equal(runIds.Order(), board.Select(e => e.RunId).Order());
        Assert.Equal(scores.OrderDescending(), board.Select(e => e.Score));
        // The runs still queued at the kill (some of those seen undecided may have been accepted
        // in the moment before it) were queued again by the restart. On PostgreSQL the killed
        // server still held their leases then: the restarted one took them when they ran out.
        if (!Backend.Current.UsesPostgres)
        {
            var requeued = second.Lines.Select(l => Regex.Match(l, @"""Message"":""(\d+) queued runs from before the start")).Single(m => m.Success);
            Assert.InRange(int.Parse(requeued.Groups[1].Value, CultureInfo.InvariantCulture), 1, undecided.Count);
        }
        using var direct = await Backend.Current.OpenAsync(folder);
        var store = direct.Store;
        var counts = await store.CountsAsync(default);
        Assert.Equal((Players, 0L, 0L), (counts.Acceptances, counts.Queued, counts.Rejected));
        foreach (string run in acceptedBefore)
        {
            Assert.Equal(RunState.Accepted, (await store.FindRunAsync(run, default))!.State);
        }
        output.WriteLine($"killed with {acceptedBefore.Count} accepted and {undecided.Count} queued or in a replay; all {Players} accepted once after the restart");
    }
}
