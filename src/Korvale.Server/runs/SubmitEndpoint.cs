using System.Globalization;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Server.Board;
using Korvale.Server.Http;
using Korvale.Server.Options;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Runs;

/// <summary>
/// <c>PUT /v1/runs/{id}/recording</c>: the run's recording as the body
/// (<c>application/octet-stream</c>, at most the configured size). A run is submitted once: a
/// second submission gets 409. A recording of another game build or with a seed the server did
/// not issue for this run, or that does not race the ghost it was issued for (or is that ghost's run
/// again), is rejected at once; any other goes to the verification queue (202),
/// or, when the queue is full, is refused with 503 and Retry-After, leaving the run open.
/// </summary>
public static class SubmitEndpoint
{
    public static async Task<IResult> SubmitAsync(HttpContext context, string runId, ILeaderboardStore store, Http.PlayerLimiter limiter,
        VerificationBacklog queue, ServerOptions options, TimeProvider time, ILogger<ServerLog> logger)
    {
        var (_, run, error) = await RunEndpoints.OwnRunAsync(context, runId, store, limiter);
        if (error != null)
        {
            return error;
        }
        if (run!.State != RunState.Open)
        {
            return AlreadyDecided(run);
        }
        var (bytes, bad) = await RequestBody.ReadAsync(context.Request, RequestBody.RecordingType, options.MaxRecordingBytes, context.RequestAborted);
        if (bad != null)
        {
            return bad;
        }
        var (header, refused) = RecordingIntake.Inspect(bytes!, options);
        if (refused != null)
        {
            return refused;
        }
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        int day = DailyBoards.DayOf(run.Season);
        (string Reason, string Detail)? refusal = header!.GameVersion != GameBuild.Version
            ? (Reasons.Version, $"the recording is not of the server's game build {GameBuild.Version}")
            : header.Start.Seed != run.Seed
                ? (Reasons.Seed, "the recording's seed is not the one the server issued for this run")
                : header.Start.Day != day
                    ? (Reasons.Daily, day == 0
                        ? "the recording is of a run on a day's daily path; this run was issued for the all-time board"
                        : "the recording does not name the day this run was issued for")
                    : await GhostRules.TimedProblemAsync(bytes!, header, await store.GhostOfAsync(runId, context.RequestAborted), store, context.RequestAborted);
        if (refusal is var (reason, detail))
        {
            if (!await store.RejectOpenAsync(runId, reason, detail, now, context.RequestAborted))
            {
                return await AlreadyDecidedAsync(store, runId, context.RequestAborted);
            }
            ServerLog.RunRejected(logger, runId, run.PlayerId, reason, detail);
            return RunEndpoints.Status(run with { State = RunState.Rejected, Reason = reason, Detail = detail });
        }
        return await QueueAsync(context, run, bytes!, header, store, queue, options, now, logger);
    }

    /// <summary>Queues an open run's recording for verification (202), or, with the queue full,
    /// answers 503 with Retry-After and leaves the run open.</summary>
    public static async Task<IResult> QueueAsync(HttpContext context, RunRecord run, byte[] bytes, RecordingHeader header, ILeaderboardStore store,
        VerificationBacklog queue, ServerOptions options, long now, ILogger<ServerLog> logger)
    {
        string runId = run.Id;
        if (!queue.TryAdmit())
        {
            return QueueFull(context, queue, options);
        }
        bool queued;
        try
        {
            if (!await SharedQueueHasRoomAsync(store, options, context.RequestAborted))
            {
                queue.Cancel();
                return QueueFull(context, queue, options);
            }
            queued = await store.SubmitAsync(runId, bytes, now, context.RequestAborted);
        }
        catch
        {
            queue.Cancel();
            throw;
        }
        if (!queued || options.Workers == 0)
        {
            // An instance without workers leaves the run in the shared queue for others.
            queue.Cancel();
        }
        if (!queued)
        {
            return await AlreadyDecidedAsync(store, runId, context.RequestAborted);
        }
        if (options.Workers > 0)
        {
            queue.Enqueue(runId);
        }
        ServerLog.RunSubmitted(logger, runId, bytes.Length, header.FrameCount);
        return RunEndpoints.Status(run with { State = RunState.Queued }, StatusCodes.Status202Accepted);
    }

    private static IResult QueueFull(HttpContext context, VerificationBacklog queue, ServerOptions options)
    {
        context.Response.Headers.RetryAfter = queue.RetryAfterSeconds(Math.Max(1, options.Workers)).ToString(CultureInfo.InvariantCulture);
        return ApiErrors.Of(StatusCodes.Status503ServiceUnavailable, "queue-full", "the verification queue is full; submit again after Retry-After seconds");
    }

    /// <summary>An instance without workers of its own holds no queue of its own: it admits a
    /// run while the shared queue holds fewer than its limit (counted up to the limit).</summary>
    private static async Task<bool> SharedQueueHasRoomAsync(ILeaderboardStore store, ServerOptions options, CancellationToken ct)
    {
        if (options.Workers > 0 || store is not IRunLeases leases)
        {
            return true;
        }
        return await leases.QueuedAsync(options.QueueLimit, ct) < options.QueueLimit;
    }

    private static async Task<IResult> AlreadyDecidedAsync(ILeaderboardStore store, string runId, CancellationToken ct)
    {
        var run = await store.FindRunAsync(runId, ct);
        return AlreadyDecided(run!);
    }

    public static IResult AlreadyDecided(RunRecord run) => run.State == RunState.Abandoned
        ? ApiErrors.Conflict("abandoned", "the run was given up: the player started newer runs")
        : ApiErrors.Conflict("already-submitted", "the run was already submitted (" + Names.Of(run.State) + ")");
}
