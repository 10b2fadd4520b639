using System.Threading.RateLimiting;

namespace Korvale.Server.Http;

/// <summary>Requests per minute of each signed-in player, counted after the token is checked
/// (so that nobody can use up another player's allowance by naming them).</summary>
public sealed class PlayerLimiter(int perMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(
        player => RateLimitPartition.GetFixedWindowLimiter(player, _ => RateLimits.Window(perMinute, TimeSpan.FromMinutes(1))));

    /// <summary>Null when the player may go on, else the 429 to answer (with Retry-After set).</summary>
    public IResult? Check(HttpContext context, string playerId)
    {
        using var lease = _limiter.AttemptAcquire(playerId);
        if (lease.IsAcquired)
        {
            return null;
        }
        RateLimits.SetRetryAfter(context.Response, lease);
        return ApiErrors.Of(StatusCodes.Status429TooManyRequests, "rate-limited", "too many requests from this player; try again later");
    }

    public void Dispose() => _limiter.Dispose();
}
