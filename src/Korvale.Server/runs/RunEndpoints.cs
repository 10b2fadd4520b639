using System.Globalization;
using Korvale.Recording;
using Korvale.Server.Board;
using Korvale.Server.Http;
using Korvale.Server.Players;
using Korvale.Server.Protocol;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Runs;

/// <summary>
/// Runs: <c>POST /v1/runs</c> starts one (its seed comes from the server; a run racing a ghost
/// gets the ghost's),
/// <c>POST /v1/runs/{id}/events</c> reports its moments as they happen,
/// <c>PUT /v1/runs/{id}/recording</c> submits it (<see cref="SubmitEndpoint"/>),
/// <c>POST /v1/untimed-runs</c> submits a run the server did not time (<see cref="UntimedEndpoint"/>),
/// <c>GET /v1/runs/{id}</c> tells where it is, and <c>GET /v1/runs/{id}/recording</c> serves an
/// accepted run's recording to anyone.
/// </summary>
public static class RunEndpoints
{
    /// <summary>Open runs a player may hold; starting another gives up the oldest.</summary>
    public const int MaxOpenRuns = 4;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/runs", StartAsync);
        app.MapPost("/v1/runs/{runId}/events", EventAsync);
        app.MapPut("/v1/runs/{runId}/recording", SubmitEndpoint.SubmitAsync);
        app.MapPost("/v1/untimed-runs", UntimedEndpoint.SubmitAsync);
        app.MapGet("/v1/runs/{runId}", StatusAsync);
        app.MapGet("/v1/runs/{runId}/recording", RecordingAsync);
    }

    /// <summary>The caller's own run, or the answer to give: 404 for a run that is not theirs,
    /// as for one that does not exist.</summary>
    public static async Task<(PlayerRecord? Player, RunRecord? Run, IResult? Error)> OwnRunAsync(HttpContext context, string runId, ILeaderboardStore store, PlayerLimiter limiter)
    {
        if (!PlayerTokens.IsRunId(runId))
        {
            return (null, null, ApiErrors.NotFound("no such run"));
        }
        var (player, error) = await PlayerAuth.AuthenticateAsync(context, store, limiter);
        if (error != null)
        {
            return (null, null, error);
        }
        var run = await store.FindRunAsync(runId, context.RequestAborted);
        return run == null || run.PlayerId != player!.Id ? (null, null, ApiErrors.NotFound("no such run")) : (player, run, null);
    }

    public static IResult Status(RunRecord run, int status = StatusCodes.Status200OK) =>
        Results.Json(new RunStatusResponse(run.Id, Names.Of(run.State), run.Score, run.Reason, run.Detail), ProtocolJson.Default.RunStatusResponse, statusCode: status);

    /// <summary>The common part of starting a run: the player signed in, the request read, and
    /// the client playing the build this server verifies.</summary>
    public static async Task<(PlayerRecord? Player, StartRunRequest? Request, IResult? Error)> ReadStartAsync(
        HttpContext context, ILeaderboardStore store, PlayerLimiter limiter)
    {
        var (player, error) = await PlayerAuth.AuthenticateAsync(context, store, limiter);
        if (error != null)
        {
            return (null, null, error);
        }
        var (request, bad) = await RequestBody.JsonAsync(context.Request, ProtocolJson.Default.StartRunRequest, context.RequestAborted);
        if (bad != null)
        {
            return (null, null, bad);
        }
        if (request!.GameVersion != GameBuild.Version)
        {
            return (null, null, ApiErrors.Conflict(Reasons.Version, $"this server verifies game build {GameBuild.Version}; the client's is another"));
        }
        return (player, request, null);
    }

    private static async Task<IResult> StartAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter, TimeProvider time, ILogger<ServerLog> logger)
    {
        var (player, request, error) = await ReadStartAsync(context, store, limiter);
        if (error != null)
        {
            return error;
        }
        int seed = Boards.NewTimedSeed();
        string ghost = request!.Ghost ?? "";
        if (ghost.Length > 0)
        {
            // A run racing a ghost is played on the ghost's path, a seed the server issued before.
            var (raced, problem) = await GhostRules.IssuableAsync(ghost, store, context.RequestAborted);
            if (raced == null)
            {
                return ApiErrors.Of(StatusCodes.Status404NotFound, "no-ghost", problem!);
            }
            seed = raced.Seed;
        }
        var now = time.GetUtcNow();
        var run = new RunRecord(PlayerTokens.NewRunId(), player!.Id, seed, Boards.Key(Seasons.Current, untimed: false),
            now.ToUnixTimeMilliseconds(), RunState.Open, null, null, null, null);
        await store.AddRunAsync(run, MaxOpenRuns, ghost, context.RequestAborted);
        ServerLog.RunStarted(logger, run.Id, player.Id);
        return Results.Json(new StartRunResponse(run.Id, run.Seed, run.Season, run.IssuedMs, now.ToString("O", CultureInfo.InvariantCulture)),
            ProtocolJson.Default.StartRunResponse, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> EventAsync(HttpContext context, string runId, ILeaderboardStore store, PlayerLimiter limiter, TimeProvider time, Options.ServerOptions options)
    {
        var (_, run, error) = await OwnRunAsync(context, runId, store, limiter);
        if (error != null)
        {
            return error;
        }
        var (request, bad) = await RequestBody.JsonAsync(context.Request, ProtocolJson.Default.RunEventRequest, context.RequestAborted);
        if (bad != null)
        {
            return bad;
        }
        if (Names.KindOf(request!.Kind) is not StretchKind kind)
        {
            return ApiErrors.BadRequest("bad-event", "kind is one of start, crash, revive, pause, resume, end");
        }
        if (request.Frame < 0 || request.Frame >= options.MaxRunFrames)
        {
            return ApiErrors.BadRequest("bad-event", $"frame is 0 to {options.MaxRunFrames - 1}");
        }
        // Stamped on arrival, before anything else can delay it.
        long at = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (run!.State != RunState.Open)
        {
            return ApiErrors.Conflict("not-open", "the run was submitted or given up");
        }
        var events = await store.EventsAsync(runId, context.RequestAborted);
        string? problem = StretchRules.Problem(events, kind, request.Frame);
        if (problem != null)
        {
            return ApiErrors.Conflict("event-order", problem);
        }
        if (!await store.AddEventAsync(runId, events.Count, new StretchEvent(kind, request.Frame, at), context.RequestAborted))
        {
            return ApiErrors.Conflict("event-order", "the run changed meanwhile (another event, or its submission); read it again");
        }
        return Results.Json(new RunEventResponse(Names.Of(kind), request.Frame, events.Count, at), ProtocolJson.Default.RunEventResponse);
    }

    private static async Task<IResult> StatusAsync(HttpContext context, string runId, ILeaderboardStore store, PlayerLimiter limiter)
    {
        var (_, run, error) = await OwnRunAsync(context, runId, store, limiter);
        return error ?? Status(run!);
    }

    private static async Task<IResult> RecordingAsync(HttpContext context, string runId, ILeaderboardStore store)
    {
        var (_, bad) = QueryArgs.Of(context.Request);
        if (bad != null)
        {
            return bad;
        }
        byte[]? bytes = PlayerTokens.IsRunId(runId) ? await store.AcceptedRecordingAsync(runId, context.RequestAborted) : null;
        if (bytes == null)
        {
            return ApiErrors.NotFound("no accepted run has that id");
        }
        // An accepted run's recording never changes: cacheable by anyone for a year, and never
        // read by a browser as anything but bytes.
        string tag = "\"" + runId + "\"";
        context.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        context.Response.Headers.ETag = tag;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (Matches(context.Request, tag))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Bytes(bytes, RequestBody.RecordingType);
    }

    /// <summary>If-None-Match names this tag: in a list, weak or strong (a GET compares weakly),
    /// or as <c>*</c>. A header that does not parse matches nothing.</summary>
    private static bool Matches(HttpRequest request, string tag)
    {
        var wanted = new Microsoft.Net.Http.Headers.EntityTagHeaderValue(tag);
        return request.GetTypedHeaders().IfNoneMatch is { Count: > 0 } tags
            && tags.Any(t => t.Equals(Microsoft.Net.Http.Headers.EntityTagHeaderValue.Any) || t.Compare(wanted, useStrongComparison: false));
    }
}
