/*
 * Plays two runs on a server with one verification worker and a one-millisecond replay limit, then
 * checks the verdicts, the log lines and the board.
 */
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Verification;

public sealed class WorkerTimeoutTests
{
    [BackendFact]
    public async Task A_replay_past_its_time_limit_is_rejected_and_its_worker_replaced()
    {
        // A millisecond is less than any replay takes, the worker's start-up apart.
        await using var host = await TestServerHost.StartAsync(o =>
        {
            o.VerifyTimeoutSeconds = 0.001;
            o.Workers = 1;
        });
        var player = await host.NewPlayer().RegisterAsync();

        var (_, first) = await player.PlayAsync();
        var (_, second) = await player.PlayAsync(pilotSeed: 2);

        // Both runs need the same verdict: the second shows that the queue still moves after the
        // only worker timed out.
        Assert.Equal(("rejected", "timed-out"), (first.State, first.Reason));
        Assert.Equal(("rejected", "timed-out"), (second.State, second.Reason));
        Assert.Equal(2, host.Logs.Lines.Count(l => l.Contains("ran past the time limit", StringComparison.Ordinal)));
        // Two starts for two replays: the worker that timed out on the first did not serve the
        // second.
        Assert.Equal(2, host.Logs.Lines.Count(l => l.Contains("verification worker 1 started", StringComparison.Ordinal)));
        await BoardAssert.NotRankedAsync(host, player, first.RunId);
    }
}
