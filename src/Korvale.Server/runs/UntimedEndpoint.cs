using System.Security.Cryptography;
using Korvale.Daily;
using Korvale.Server.Board;
using Korvale.Server.Http;
using Korvale.Server.Options;
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Runs;

/// <summary>
/// <c>POST /v1/untimed-runs</c>: a run the server neither seeded nor timed (played offline, or
/// with no seed at hand), its recording as the body. It is verified by replay alone and ranked
/// on the untimed board of the current season, never on a timed one. Its seed must be even (a
/// seed the server never issues), unless it races a ghost: then the ghost must be a ranked run
/// with its seed, and the run no copy of it (<see cref="GhostRules"/>); and the run's id is made
/// from the recording's bytes, so the same recording is ranked once, for whoever sent it first; sending it again gets 409, or, when
/// the first sending was left open (the queue was full, the server stopped), queues it.
/// </summary>
public static class UntimedEndpoint
{
    public static async Task<IResult> SubmitAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter,
        VerificationBacklog queue, ServerOptions options, TimeProvider time, ILogger<ServerLog> logger)
    {
        var (player, bytes, header, error) = await RecordingIntake.ReadAsync(context, store, limiter, options);
        if (error != null)
        {
            return error;
        }
        if (header!.Start.Day != 0 || DailyPath.IsDaySeed(header.Start.Seed))
        {
            return ApiErrors.Conflict(Reasons.Daily, "the recording is of a run on a day's daily path: send it to /v1/daily/untimed-runs");
        }
        if (header.Start.Ghost.Length > 0)
        {
            // A run racing a ghost has the ghost's seed, checked against the ghost itself.
            if (await GhostRules.UntimedProblemAsync(bytes!, header, store, context.RequestAborted) is var (reason, detail))
            {
                return ApiErrors.Conflict(reason, detail);
            }
        }
        else if (!Boards.IsUntimedSeed(header.Start.Seed))
        {
            return ApiErrors.Conflict(Reasons.Seed, "an untimed run's seed is even; an odd seed is one the server issues for timed runs");
        }
        string runId = IdOf(bytes!);
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var run = await store.FindRunAsync(runId, context.RequestAborted);
        if (run == null)
        {
            run = new RunRecord(runId, player!.Id, header.Start.Seed, Boards.Key(Seasons.Current, untimed: true), now, RunState.Open, null, null, null, null);
            // An untimed run is open only until the next line: it gives up none of the player's timed runs.
            await store.AddRunAsync(run, int.MaxValue, context.RequestAborted);
            ServerLog.RunStarted(logger, run.Id, player.Id);
        }
        else if (run.PlayerId != player!.Id || run.State != RunState.Open)
        {
            return SubmitEndpoint.AlreadyDecided(run with { State = run.State == RunState.Open ? RunState.Queued : run.State });
        }
        return await SubmitEndpoint.QueueAsync(context, run, bytes!, header, store, queue, options, now, logger);
    }

    /// <summary>A run id made from the recording: the first 12 bytes of its SHA-256.</summary>
    public static string IdOf(byte[] recording) =>
        PlayerTokens.RunPrefix + Convert.ToHexStringLower(SHA256.HashData(recording).AsSpan(0, 12));
}
