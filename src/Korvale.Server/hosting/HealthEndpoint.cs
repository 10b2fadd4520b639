/*
 * Probes the store by reading its schema version, and lets that one number decide both the status
 * text and the HTTP code; the rest comes from options and in-memory counts.
 */
using Korvale.Recording;
using Korvale.Server.Options;
using Korvale.Server.Protocol;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Hosting;

/// <summary><c>GET /health</c>: 200 with the game build, the schema and the queue when the store
/// answers, 503 when it does not. Not rate-limited, for monitors.</summary>
public static class HealthEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/health", HealthAsync);

    private static async Task<IResult> HealthAsync(HttpContext context, ILeaderboardStore store, VerificationBacklog queue, ServerOptions options, Ranks.RankStatus ranks)
    {
        int schema;
        try
        {
            schema = await store.SchemaVersionAsync(context.RequestAborted);
        }
        catch (Exception e) when (StoreFailures.IsOutside(e))
        {
            // Fails the schema > 0 test below, so an unreachable store gives a 503 with a full
            // body. Exceptions the filter does not match go on to the app's handler.
            schema = -1;
        }
        // A cached answer could show an old state to a monitor.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(new HealthResponse(schema > 0 ? "ok" : "store-unavailable", GameBuild.Version, options.Role, options.Shared ? "postgresql" : "sqlite", ranks.Mode, schema, options.Workers, queue.Waiting, queue.InFlight, queue.Limit),
            ProtocolJson.Default.HealthResponse, statusCode: schema > 0 ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}
