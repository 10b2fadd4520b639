/*
 * Serves the daily path and takes runs on it, with the server's clock deciding which day is open.
 * Reading a day and starting a timed run use the clock's day, while an offline run names its own
 * day in the recording's header and has to pass checks of path, seed and time. Both kinds of run
 * become a RunRecord under a key from DailyBoards.Key, and an offline one goes straight on to
 * SubmitEndpoint.QueueAsync. No handler waits for a reference score: they read or request it
 * through DailyReferences.
 */
using System.Globalization;
using Korvale.Daily;
using Korvale.Server.Board;
using Korvale.Server.Http;
using Korvale.Server.Options;
using Korvale.Server.Players;
using Korvale.Server.Protocol;
using Korvale.Server.Runs;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Daily;

/// <summary>
/// The daily challenge: <c>GET /v1/daily</c> tells today's (or a past day's) path and its
/// reference score, <c>POST /v1/daily/runs</c> starts a timed run on today's path (by the
/// server's clock; the run counts for that day whenever it ends), submitted and timed like any
/// run, and <c>POST /v1/daily/untimed-runs</c> takes a run on a day's path played offline while
/// that day's board takes them (<see cref="DailyBoards.TakesUntimed"/>). Each day's board is
/// read through <c>/v1/board?board=daily&amp;day=D</c> (<see cref="BoardEndpoints"/>).
/// </summary>
public static class DailyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/daily", ReadAsync);
        app.MapPost("/v1/daily/runs", StartAsync);
        app.MapPost("/v1/daily/untimed-runs", SubmitUntimedAsync);
    }

    private static IResult ReadAsync(HttpContext context, TimeProvider time, DailyReferences references)
    {
        var (q, bad) = QueryArgs.Of(context.Request, "day");
        if (bad != null)
        {
            return bad;
        }
        // One reading of the clock gives both the day and the time in the answer, so the two agree
        // even at midnight.
        var now = time.GetUtcNow();
        int today = DailyPath.DayAt(now);
        // The upper bound is today, so the seed of a day still to come is not given out. With no
        // playable today the query is not read and day stays null, which the message below tells
        // apart.
        int? day = DailyPath.IsPlayable(today) ? q!.Number("day", today, DailyPath.FirstDay, today) : null;
        if (day == null)
        {
            return ApiErrors.BadRequest("bad-query", DailyPath.IsPlayable(today)
                ? $"day is {DailyPath.FirstDay} to today, {today.ToString(CultureInfo.InvariantCulture)}"
                : "the server's clock is outside the days that have a daily path");
        }
        int d = day.Value;
        // The reference is null until it has been computed. With today at 20,600, asking for days
        // 20,537 to 20,600 also sets the work going; an older day that is not in memory just stays
        // null.
        return Results.Json(new DailyResponse(d, DailyPath.DateOf(d), DailyPath.Seed(d), references.Get(d, today),
            DailyBoards.UntimedClosesAt(d).ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds()), ProtocolJson.Default.DailyResponse);
    }

    private static async Task<IResult> StartAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter, TimeProvider time,
        DailyReferences references, ILogger<ServerLog> logger)
    {
        var (player, _, error) = await RunEndpoints.ReadStartAsync(context, store, limiter);
        if (error != null)
        {
            return error;
        }
        var now = time.GetUtcNow();
        int day = DailyPath.DayAt(now);
        if (!DailyPath.IsPlayable(day))
        {
            return ApiErrors.Conflict(Reasons.DayClosed, "the server's clock is outside the days that have a daily path");
        }
        // The day is the server's, fixed now: a run begun before midnight counts for its day.
        var run = new RunRecord(PlayerTokens.NewRunId(), player!.Id, DailyPath.Seed(day), DailyBoards.Key(day, untimed: false),
            now.ToUnixTimeMilliseconds(), RunState.Open, null, null, null, null);
        // Stored before the answer is sent, so the client never holds the id of a run the store
        // has not taken.
        await store.AddRunAsync(run, RunEndpoints.MaxOpenRuns, context.RequestAborted);
        ServerLog.RunStarted(logger, run.Id, player.Id);
        // Returns without waiting for the score, and does nothing if it is known or already being
        // worked out.
        references.Want(day);
        return Results.Json(new DailyRunResponse(run.Id, run.Seed, day, DailyPath.DateOf(day), run.IssuedMs, now.ToString("O", CultureInfo.InvariantCulture)),
            ProtocolJson.Default.DailyRunResponse, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> SubmitUntimedAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter,
        VerificationBacklog queue, ServerOptions options, TimeProvider time, ILogger<ServerLog> logger)
    {
        var (player, bytes, header, error) = await RecordingIntake.ReadAsync(context, store, limiter, options);
        if (error != null)
        {
            return error;
        }
        // This day is the recording's own claim, so the checks below hold it against the playable
        // days, the day's seed and the clock.
        int day = header!.Start.Day;
        if (!DailyPath.IsPlayable(day))
        {
            return ApiErrors.Conflict(Reasons.Daily, "the recording is not of a run on a day's daily path; send it as an untimed run");
        }
        if (header.Start.Seed != DailyPath.Seed(day))
        {
            return ApiErrors.Conflict(Reasons.Seed, "the recording's seed is not its day's path's");
        }
        var now = time.GetUtcNow();
        // Day 20,500 is taken from its first moment until just before 06:00 UTC on day 20,501. The
        // message says which side of that window was missed.
        if (!DailyBoards.TakesUntimed(day, now))
        {
            return ApiErrors.Conflict(Reasons.DayClosed, now < DailyBoards.StartOf(day)
                ? "that day has not begun on the server's clock"
                : $"that day's board took runs played offline until {DailyBoards.UntimedClosesAt(day).ToString("O", CultureInfo.InvariantCulture)}");
        }
        // The id comes from the recording's bytes, so sending the same recording again finds the
        // run it made the first time.
        string runId = UntimedEndpoint.IdOf(bytes!);
        long at = now.ToUnixTimeMilliseconds();
        var run = await store.FindRunAsync(runId, context.RequestAborted);
        if (run == null)
        {
            run = new RunRecord(runId, player!.Id, header.Start.Seed, DailyBoards.Key(day, untimed: true), at, RunState.Open, null, null, null, null);
            // The int.MaxValue in place of MaxOpenRuns means the open-run limit does not hold back
            // offline runs.
            await store.AddRunAsync(run, int.MaxValue, context.RequestAborted);
            ServerLog.RunStarted(logger, run.Id, player.Id);
        }
        else if (run.PlayerId != player!.Id || run.State != RunState.Open)
        {
            // Reached for another player's run or one past Open. Another player's open run is
            // reported as queued. The sender's own open run skips this branch and is queued below,
            // so a submission that stopped after the run was stored can be sent again.
            return SubmitEndpoint.AlreadyDecided(run with { State = run.State == RunState.Open ? RunState.Queued : run.State });
        }
        return await SubmitEndpoint.QueueAsync(context, run, bytes!, header, store, queue, options, at, logger);
    }
}
