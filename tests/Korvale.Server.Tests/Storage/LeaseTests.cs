using Korvale.Server.Players;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Storage;

/// <summary>The shared queue of the PostgreSQL store, as two processes see it: a run is one
/// process's while its lease lasts, free for another when the lease runs out or is given back,
/// and decided once whoever decides it.</summary>
public sealed class LeaseTests
{
    [PostgresFact]
    public async Task A_run_is_taken_again_only_after_its_holders_lease_runs_out_and_is_accepted_once()
    {
        var (first, second, runs) = await QueueAsync(leaseSeconds: 1.5, count: 3);
        await using (first)
        await using (second)
        {
            Assert.Equal(runs, await first.ClaimFreeAsync(10, default));
            Assert.Empty(await second.ClaimFreeAsync(10, default));
            Assert.False(await second.ClaimAsync(runs[0], default));
            Assert.True(await first.ClaimAsync(runs[0], default));

            // The first process dies holding all three.
            await Task.Delay(TimeSpan.FromSeconds(2));
            var taken = await second.ClaimFreeAsync(2, default);

            Assert.Equal(runs[..2], taken);
            Assert.Equal(runs[2..], await second.ClaimFreeAsync(10, default));
            Assert.True(await second.AcceptAsync(runs[0], 50, 10, default));
            // The dead process's verdict arrives late: the run is decided already.
            Assert.False(await first.AcceptAsync(runs[0], 70, 11, default));
            Assert.False(await first.RejectQueuedAsync(runs[0], "seed", "", 11, default));
            Assert.False(await first.ClaimAsync(runs[0], default));
            Assert.Equal(1, (await second.CountsAsync(default)).Acceptances);
        }
    }

    [PostgresFact]
    public async Task Leases_given_back_at_a_stop_are_free_at_once_and_processes_taking_together_never_share_a_run()
    {
        var (first, second, runs) = await QueueAsync(leaseSeconds: 600, count: 40);
        await using (first)
        await using (second)
        {
            Assert.Equal(runs[..10], await first.ClaimFreeAsync(10, default));
            Assert.Equal(10, await first.ReleaseAllAsync(default));

            var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? first : second).ClaimFreeAsync(7, default)));

            var all = together.SelectMany(t => t).ToList();
            Assert.Equal(all.Count, all.Distinct().Count());
            Assert.Equal(runs.Order(), all.Order());
            Assert.Equal(40, await first.QueuedAsync(100, default));
            Assert.Equal(25, await first.QueuedAsync(25, default));
        }
    }

    /// <summary>Two stores on one fresh schema (two processes) and queued runs nobody holds,
    /// oldest first.</summary>
    private static async Task<(PostgresLeaderboardStore, PostgresLeaderboardStore, List<string>)> QueueAsync(double leaseSeconds, int count)
    {
        var options = new Korvale.Server.Options.ServerOptions { DataDir = TempFolder.Make() };
        await Backend.Postgres.ConfigureAsync(options);
        var first = new PostgresLeaderboardStore(options.Postgres, "first", leaseSeconds, leaseOnSubmit: false);
        var second = new PostgresLeaderboardStore(options.Postgres, "second", leaseSeconds, leaseOnSubmit: false);
        await first.MigrateAsync(default);
        var runs = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string player = await BoardSeeder.PlayerAsync(first, $"leased {i}");
            string run = PlayerTokens.NewRunId();
            await first.AddRunAsync(new RunRecord(run, player, 7, 0, i, RunState.Open, null, null, null, null), 4, default);
            Assert.True(await first.SubmitAsync(run, [1, 2, 3], 100 + i, default));
            runs.Add(run);
        }
        return (first, second, runs);
    }
}
