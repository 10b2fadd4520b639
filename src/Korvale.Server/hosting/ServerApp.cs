using Korvale.Recording;
using Korvale.Server.Board;
using Korvale.Server.Daily;
using Korvale.Server.Http;
using Korvale.Server.Options;
using Korvale.Server.Players;
using Korvale.Server.Runs;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Hosting;

/// <summary>
/// Builds the server: Kestrel with tight request limits, JSON logs, the store (migrated before
/// the first request), the rate limits, the verification pool and the endpoints. Runs found
/// queued in the store are queued again. A host (the tests) may change the builder before the
/// app is built, e.g. to give it another clock or the in-process test server.
/// </summary>
public static class ServerApp
{
    /// <summary>Headers of one request, all told.</summary>
    public const int MaxHeaderBytes = 16 * 1024;

    public static async Task<WebApplication> BuildAsync(ServerOptions options, Action<WebApplicationBuilder>? customize = null)
    {
        Directory.CreateDirectory(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Listen.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRecordingBytes + 1L;
            k.Limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
            k.Limits.MaxRequestHeaderCount = 64;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var s = builder.Services;
        s.AddSingleton(options);
        s.AddSingleton(TimeProvider.System);
        StoreSetup.Add(s, options);
        s.AddSingleton(new VerificationBacklog(options.QueueLimit));
        s.AddSingleton<DailyReferences>();
        s.AddHostedService<VerificationService>();
        s.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(options.ShutdownGraceSeconds + 15));
        RateLimits.Add(s, options);
        customize?.Invoke(builder);

        var app = builder.Build();
        app.UseExceptionHandler(e => e.Run(context =>
            ApiErrors.WriteAsync(context, StatusCodes.Status500InternalServerError, "server-error", "the server could not answer; nothing was changed by halves")));
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            return ApiErrors.WriteAsync(context.HttpContext, response.StatusCode, ApiErrors.CodeOf(response.StatusCode), "the request was refused");
        });
        app.UseRateLimiter();
        HealthEndpoint.Map(app);
        if (options.Role == Roles.Server)
        {
            PlayerEndpoints.Map(app);
            RunEndpoints.Map(app);
            BoardEndpoints.Map(app);
            DailyEndpoints.Map(app);
        }

        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        await store.MigrateAsync(CancellationToken.None);
        var queue = app.Services.GetRequiredService<VerificationBacklog>();
        // One machine: every run queued in its file is this server's. A shared store: as many of
        // the runs no live process holds (their process stopped or died) as this one's workers
        // have places for; the sweeps of every process take the rest.
        IReadOnlyList<string> queued = store is IRunLeases leases
            ? await leases.ClaimFreeAsync(2 * options.Workers, CancellationToken.None)
            : await store.QueuedRunsAsync(CancellationToken.None);
        foreach (string runId in queued)
        {
            queue.Requeue(runId);
        }
        var logger = app.Services.GetRequiredService<ILogger<ServerLog>>();
        string database = StoreSetup.Describe(options);
        if (options.Role == Roles.Worker)
        {
            ServerLog.WorkerRole(logger, GameBuild.Version, options.Workers, database, options.Listen);
        }
        else
        {
            ServerLog.Starting(logger, GameBuild.Version, options.Listen, database, options.Workers, options.QueueLimit);
        }
        ServerLog.RankMode(logger, StoreSetup.DescribeRanks(options));

        if (queued.Count > 0)
        {
            ServerLog.Requeued(logger, queued.Count);
        }
        if (options.Role == Roles.Server && DailyBoards.Today(app.Services.GetRequiredService<TimeProvider>()) is var today && Korvale.Daily.DailyPath.IsPlayable(today))
        {
            // Today's reference is on its way before the first player asks for it.
            app.Services.GetRequiredService<DailyReferences>().Want(today);
        }
        return app;
    }
}
