using System.Globalization;
using System.Threading.RateLimiting;
using Korvale.Server.Options;

namespace Korvale.Server.Http;

/// <summary>
/// The rate limits, with the framework's limiter: every request counts against its address
/// (fixed windows of a minute), registrations also against a tighter hourly window per address,
/// and a signed-in player's requests against the player (<see cref="PlayerLimiter"/>). A
/// request over a limit gets 429 with Retry-After and changes nothing.
/// </summary>
public static class RateLimits
{
    public const string RegisterPolicy = "register";

    public static void Add(IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(new PlayerLimiter(options.PlayerRequestsPerMinute));
        services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Of(context), _ => Window(options.AddressRequestsPerMinute, TimeSpan.FromMinutes(1))));
            limiter.AddPolicy(RegisterPolicy, context =>
                RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Of(context), _ => Window(options.RegistrationsPerHour, TimeSpan.FromHours(1))));
            limiter.OnRejected = (rejected, ct) =>
            {
                var response = rejected.HttpContext.Response;
                SetRetryAfter(response, rejected.Lease);
                return new ValueTask(ApiErrors.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "rate-limited", "too many requests; try again later"));
            };
        });
    }

    public static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static void SetRetryAfter(HttpResponse response, RateLimitLease lease)
    {
        int seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
