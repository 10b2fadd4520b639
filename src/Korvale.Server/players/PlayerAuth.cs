using Korvale.Server.Http;
using Korvale.Server.Storage;

namespace Korvale.Server.Players;

/// <summary>Who a request comes from: the token in <c>Authorization: Bearer TOKEN</c> (never in
/// a URL), checked against the kept hash in constant time, then the player's rate limit.</summary>
public static class PlayerAuth
{
    public static async Task<(PlayerRecord? Player, IResult? Error)> AuthenticateAsync(HttpContext context, ILeaderboardStore store, PlayerLimiter limiter)
    {
        string header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)
            || !PlayerTokens.TryRead(header[scheme.Length..].Trim(), out string playerId, out byte[] hash))
        {
            return (null, Unauthorized(context, "this needs a player's token: Authorization: Bearer TOKEN"));
        }
        var player = await store.FindPlayerAsync(playerId, context.RequestAborted);
        if (player == null || !PlayerTokens.Matches(hash, player.TokenHash))
        {
            return (null, Unauthorized(context, "the token is not valid"));
        }
        var limited = limiter.Check(context, player.Id);
        return limited == null ? (player, null) : (null, limited);
    }

    private static IResult Unauthorized(HttpContext context, string message)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiErrors.Of(StatusCodes.Status401Unauthorized, "unauthorized", message);
    }
}
