/*
 * Turns a posted name into a stored player in one pass: parse the body, clean the name, mint an id
 * and token, then insert. Each refusal returns before a player is stored. The store gets only the
 * token's hash, so the response is the token's one way out.
 */
using Korvale.Server.Http;
using Korvale.Server.Protocol;
using Korvale.Server.Storage;

namespace Korvale.Server.Players;

/// <summary><c>POST /v1/players</c>: a display name in, a player id and a token out.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/players", RegisterAsync).RequireRateLimiting(RateLimits.RegisterPolicy);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, ILeaderboardStore store, TimeProvider time, ILogger<ServerLog> logger)
    {
        var (request, error) = await RequestBody.JsonAsync(context.Request, ProtocolJson.Default.RegisterRequest, context.RequestAborted);
        if (error != null)
        {
            return error;
        }
        // Clean returns null exactly when it sets the problem, which is what makes problem! below
        // hold.
        string? name = PlayerNames.Clean(request!.Name, out string? problem);
        if (name == null)
        {
            return ApiErrors.BadRequest("bad-name", problem!);
        }
        string id = PlayerTokens.NewPlayerId();
        var (token, hash) = PlayerTokens.NewToken(id);
        // The insert itself reports a taken name by returning false; the key is upper-cased, so
        // "Ann" and "ANN" collide.
        if (!await store.AddPlayerAsync(new PlayerRecord(id, name, hash, time.GetUtcNow().ToUnixTimeMilliseconds()), PlayerNames.Key(name), context.RequestAborted))
        {
            return ApiErrors.Conflict("name-taken", "another player has that name");
        }
        ServerLog.PlayerRegistered(logger, id);
        // The body holds the secret token, so no cache may keep it.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(new RegisterResponse(id, name, token), ProtocolJson.Default.RegisterResponse, statusCode: StatusCodes.Status201Created);
    }
}
