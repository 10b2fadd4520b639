using System.Diagnostics;
using Korvale.Server.Options;
using Korvale.Server.Storage;

namespace Korvale.Server.Verification;

/// <summary>
/// The verification pool: one loop per configured worker, each with a worker process of its own,
/// taking queued runs one at a time, so that never more replays run at once than there are
/// workers. A run's verdict is written in one transaction that expects the run still queued; a
/// run whose verdict is not written (the server stopped or died first) stays queued in the store
/// and is queued again at the next start. Stopping waits up to the grace period for replays in
/// flight, then kills their workers and leaves those runs queued.
/// On a shared store (<see cref="IRunLeases"/>) a run is verified only under this process's
/// lease, and a sweep takes the runs whose lease ended (their process died) or that no process
/// holds, as many as this process has free workers; stopping gives back the leases of the runs
/// left queued, for the other processes to take at once.
/// </summary>
public sealed class VerificationService(
    ILeaderboardStore store,
    VerificationBacklog queue,
    ServerOptions options,
    TimeProvider time,
    ILogger<ServerLog> logger) : IHostedService, IDisposable
{
    private readonly CancellationTokenSource _stopTaking = new();
    private readonly CancellationTokenSource _abort = new();
    private Task[] _loops = [];
    private readonly SemaphoreSlim _idle = new(0);
    private Task _sweep = Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _loops = Enumerable.Range(1, options.Workers).Select(n => Task.Run(() => LoopAsync(n))).ToArray();
        if (store is IRunLeases leases && options.Workers > 0)
        {
            _sweep = Task.Run(() => SweepAsync(leases), CancellationToken.None);
        }
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        ServerLog.Stopping(logger, queue.InFlight);
        await _stopTaking.CancelAsync();
        var all = Task.WhenAll(_loops);
        var grace = Task.Delay(TimeSpan.FromSeconds(options.ShutdownGraceSeconds), cancellationToken);
        if (await Task.WhenAny(all, grace) != all)
        {
            ServerLog.LeftQueued(logger, queue.InFlight);
            await _abort.CancelAsync();
        }
        await all;
        await _sweep;
        if (store is IRunLeases leases)
        {
            try
            {
                int released = await leases.ReleaseAllAsync(CancellationToken.None);
                if (released > 0)
                {
                    ServerLog.LeasesReleased(logger, released);
                }
            }
            catch (Exception e) when (StoreFailures.IsOutside(e))
            {
                ServerLog.StoreFailed(logger, "giving back the leases", StoreFailures.Line(e));
            }
        }
    }

    /// <summary>Whenever a worker has finished a run, and every so often (a quarter of the lease,
    /// within 0.2 to 2 s), takes free runs of the shared queue: enough for each worker to have
    /// one in hand and one waiting.</summary>
    private async Task SweepAsync(IRunLeases leases)
    {
        var every = TimeSpan.FromSeconds(Math.Clamp(options.LeaseSeconds / 4, 0.2, 2));
        bool failing = false;
        while (!_stopTaking.IsCancellationRequested)
        {
            try
            {
                await _idle.WaitAsync(every, _stopTaking.Token);
                int free = 2 * options.Workers - queue.Waiting - queue.InFlight;
                foreach (string runId in await leases.ClaimFreeAsync(free, _stopTaking.Token))
                {
                    queue.Requeue(runId);
                }
                failing = false;
            }
            catch (OperationCanceledException) when (_stopTaking.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (StoreFailures.IsOutside(e))
            {
                // One line when the store goes away, not one a sweep.
                if (!failing)
                {
                    ServerLog.StoreFailed(logger, "taking runs of the shared queue", StoreFailures.Line(e));
                }
                failing = true;
            }
        }
    }

    public void Dispose()
    {
        _stopTaking.Dispose();
        _abort.Dispose();
        _idle.Dispose();
    }

    private async Task LoopAsync(int number)
    {
        await using var worker = new WorkerProcess(logger, number);
        while (true)
        {
            string runId;
            try
            {
                runId = await queue.Reader.ReadAsync(_stopTaking.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            queue.Taken();
            try
            {
                await VerifyAsync(worker, runId, _abort.Token);
            }
            catch (OperationCanceledException) when (_abort.IsCancellationRequested)
            {
                return;
            }
#pragma warning disable CA1031 // A failure of one verification (the store, say) must not stop the pool; the run stays queued.
            catch (Exception e)
#pragma warning restore CA1031
            {
                ServerLog.VerifyFailed(logger, runId, e);
            }
            finally
            {
                queue.Done();
                if (queue.Waiting == 0)
                {
                    _idle.Release();
                }
            }
        }
    }

    private async Task VerifyAsync(WorkerProcess worker, string runId, CancellationToken ct)
    {
        if (store is IRunLeases leases && !await leases.ClaimAsync(runId, ct))
        {
            return;
        }
        var run = await store.FindRunAsync(runId, ct);
        if (run is not { State: RunState.Queued })
        {
            return;
        }
        var events = await store.EventsAsync(runId, ct);
        byte[]? recording = await store.RecordingAsync(runId, ct);
        Decision decision;
        WorkerVerdict? verdict = null;
        var clock = Stopwatch.StartNew();
        if (recording == null)
        {
            decision = Decision.Reject(Reasons.NotReplayable, "the run's recording is missing");
        }
        else
        {
            byte[] request = WorkerProtocol.Request(events.Select(e => e.Frame).ToArray(), recording);
            var limit = TimeSpan.FromSeconds(options.VerifyTimeoutSeconds);
            var answer = await worker.VerifyAsync(request, limit, ct);
            if (answer.Outcome == WorkerOutcome.Died)
            {
                // Once more on a fresh worker: the first may have died of something else.
                answer = await worker.VerifyAsync(request, limit, ct);
            }
            verdict = answer.Verdict;
            queue.NoteReplay(clock.Elapsed);
            decision = answer.Outcome switch
            {
                WorkerOutcome.TimedOut => Decision.Reject(Reasons.TimedOut, $"the replay took longer than {options.VerifyTimeoutSeconds} s"),
                WorkerOutcome.Died => Decision.Reject(Reasons.VerifyFailed, "the verification worker died on this recording twice"),
                _ => RunJudge.Decide(run, events, answer.Verdict!),
            };
        }
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (decision.Accepted)
        {
            if (await store.AcceptAsync(runId, decision.Score, now, CancellationToken.None))
            {
                double gameSeconds = verdict!.GameTimes.Length > 0 ? verdict.GameTimes.Max() : 0;
                ServerLog.RunAccepted(logger, runId, run.PlayerId, decision.Score, verdict.FrameCount, Math.Round(gameSeconds, 3), clock.ElapsedMilliseconds, Math.Round(verdict.CpuMs, 1));
            }
        }
        else if (await store.RejectQueuedAsync(runId, decision.Reason, decision.Detail, now, CancellationToken.None))
        {
            ServerLog.RunRejected(logger, runId, run.PlayerId, decision.Reason, decision.Detail);
        }
    }
}
