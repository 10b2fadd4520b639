using Korvale.Server.Hosting;
using Korvale.Server.Options;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Verification;
using Microsoft.AspNetCore.TestHost;

namespace Korvale.Server.Tests.Support;

/// <summary>
/// The server in this process on the framework's test server (no socket), over the store of the
/// test's backend (a real SQLite file in a folder of its own, or a PostgreSQL schema and Redis
/// keys of that folder's own), with a clock the test moves and every log line kept. Its
/// verification workers are real child processes.
/// </summary>
internal sealed class TestServerHost : IAsyncDisposable
{
    private TestServerHost(WebApplication app, ServerOptions options, ManualClock clock, CapturedLogs logs)
    {
        App = app;
        Options = options;
        Clock = clock;
        Logs = logs;
        Client = app.GetTestClient();
    }

    public WebApplication App { get; }
    public ServerOptions Options { get; }
    public ManualClock Clock { get; }
    public CapturedLogs Logs { get; }
    public HttpClient Client { get; }
    public ILeaderboardStore Store => App.Services.GetRequiredService<ILeaderboardStore>();
    public VerificationBacklog Backlog => App.Services.GetRequiredService<VerificationBacklog>();

    public static async Task<TestServerHost> StartAsync(Action<ServerOptions>? configure = null, string? dataDir = null)
    {
        var options = new ServerOptions
        {
            DataDir = dataDir ?? TempFolder.Make(),
            Workers = 2,
            AddressRequestsPerMinute = 100_000,
            PlayerRequestsPerMinute = 100_000,
            RegistrationsPerHour = 100_000,
            ShutdownGraceSeconds = 5,
        };
        configure?.Invoke(options);
        await Backend.Current.ConfigureAsync(options);
        var clock = new ManualClock();
        var logs = new CapturedLogs();
        var app = await ServerApp.BuildAsync(options, builder =>
        {
            builder.WebHost.UseTestServer();
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logs);
            builder.Logging.SetMinimumLevel(LogLevel.Debug);
        });
        await app.StartAsync();
        return new TestServerHost(app, options, clock, logs);
    }

    public PlayerSession NewPlayer() => new(this);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
