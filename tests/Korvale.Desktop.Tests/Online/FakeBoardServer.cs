using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Korvale.Daily;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// A loopback server that speaks the leaderboard protocol with canned answers: a board of
/// <see cref="Players"/> entries (the client's own at <see cref="OwnRank"/>), registration that
/// refuses the names in <see cref="Taken"/>, and untimed submissions answered rejected. It keeps
/// every request's line and Authorization header, so a test can see where the token went.
/// </summary>
internal sealed class FakeBoardServer : IAsyncDisposable
{
    public const string OwnId = "pl_0000000000000000000c";
    public const string Token = "pl_0000000000000000000c.s3cr3t-token-of-the-fake-server-0000000000";

    private readonly WebApplication _app;

    private FakeBoardServer(WebApplication app) => _app = app;

    public int Players { get; init; } = 14;

    public int OwnRank { get; init; } = 12;

    public HashSet<string> Taken { get; } = new(StringComparer.Ordinal);

    /// <summary>Untimed submissions are answered as sent before (409 already-submitted).</summary>
    public bool HadUntimed { get; set; }

    public ConcurrentQueue<(string Line, string Authorization)> Requests { get; } = new();

    /// <summary>The recordings served by run id (<c>GET /v1/runs/{id}/recording</c>); any
    /// other id is answered 404.</summary>
    public ConcurrentDictionary<string, byte[]> Recordings { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, untimed submissions are answered only once it is released.</summary>
    public SemaphoreSlim? UntimedGate { get; set; }

    /// <summary>When set, recordings are answered only once it is released.</summary>
    public SemaphoreSlim? RecordingGate { get; set; }

    /// <summary>Run ids the board gives in place of the canned ones, by rank.</summary>
    public ConcurrentDictionary<int, string> RunIds { get; } = new();

    /// <summary>The events reported, as "kind frame", in the order they came.</summary>
    public ConcurrentQueue<string> Events { get; } = new();

    /// <summary>The server's today for the daily path (<c>/v1/daily</c>, <c>/v1/daily/runs</c>);
    /// its day board is the board's top, as long as asked for.</summary>
    public int Day { get; set; } = 20_812;

    public string Url => _app.Urls.First() + "/";

    public static async Task<FakeBoardServer> StartAsync(int players = 14, int ownRank = 12)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var fake = new FakeBoardServer(app) { Players = players, OwnRank = ownRank };
        app.Use(async (context, next) =>
        {
            fake.Requests.Enqueue((context.Request.Method + " " + context.Request.Path + context.Request.QueryString, context.Request.Headers.Authorization.ToString()));
            await next(context);
        });
        app.MapPost("/v1/players", async context =>
        {
            var body = await JsonSerializer.DeserializeAsync<JsonElement>(context.Request.Body);
            string name = body.GetProperty("name").GetString()!;
            if (fake.Taken.Contains(name))
            {
                await Write(context, 409, new { error = "name-taken", message = "that name is taken" });
                return;
            }
            await Write(context, 201, new { playerId = OwnId, name, token = Token });
        });
        app.MapGet("/v1/board", context => context.Request.Query["board"] == "daily"
            ? Write(context, 200, fake.Page(1, Math.Min(int.Parse(context.Request.Query["limit"]!, CultureInfo.InvariantCulture), fake.Players)))
            : Write(context, 200, fake.Page(1, Math.Min(10, fake.Players))));
        app.MapGet("/v1/daily", context => Write(context, 200, new
        {
            day = fake.Day,
            date = DailyPath.DateOf(fake.Day),
            seed = DailyPath.Seed(fake.Day),
            reference = 12_345,
            untimedUntilMs = 1,
            serverTimeMs = 1,
        }));
        app.MapPost("/v1/daily/runs", context => Write(context, 201, new { runId = "run_0000000000000000000000d1", seed = DailyPath.Seed(fake.Day), day = fake.Day, serverTimeMs = 1 }));
        app.MapGet("/v1/board/around/{id}", context => Write(context, 200, fake.Page(fake.OwnRank - 1, fake.OwnRank + 1)));
        app.MapGet("/v1/board/me", context => context.Request.Query.ContainsKey("board")
            ? Write(context, 404, new { error = "no-entry", message = "no entry" })
            : Write(context, 200, new { season = 0, board = "timed", total = fake.Players, entry = fake.Entry(fake.OwnRank) }));
        app.MapPost("/v1/runs", context => Write(context, 201, new { runId = "run_000000000000000000000001", seed = 7, season = 0, serverTimeMs = 1, serverTime = "" }));
        app.MapPost("/v1/runs/{id}/events", async context =>
        {
            var body = await JsonSerializer.DeserializeAsync<JsonElement>(context.Request.Body);
            fake.Events.Enqueue(body.GetProperty("kind").GetString() + " " + body.GetProperty("frame").GetInt32().ToString(CultureInfo.InvariantCulture));
            await Write(context, 200, new { kind = "", frame = 0, index = 0, serverTimeMs = 1 });
        });
        app.MapPost("/v1/untimed-runs", async context =>
        {
            if (fake.UntimedGate is { } gate)
            {
                await gate.WaitAsync(context.RequestAborted);
            }
            await (fake.HadUntimed
                ? Write(context, 409, new { error = "already-submitted", message = "the run was already submitted (accepted)" })
                : Write(context, 200,
                    new { runId = "run_0000000000000000000000aa", state = "rejected", score = (int?)null, reason = "not-replayable", detail = "the replay parts from the recording at frame 3" }));
        });
        app.MapGet("/v1/runs/{id}/recording", async (HttpContext context, string id) =>
        {
            if (fake.RecordingGate is { } gate)
            {
                await gate.WaitAsync(context.RequestAborted);
            }
            // Written without a length: the client's bounded read is what stops a long one.
            await (fake.Recordings.TryGetValue(id, out var bytes)
                ? context.Response.Body.WriteAsync(bytes).AsTask()
                : Write(context, 404, new { error = "not-found", message = "no accepted run has that id" }));
        });
        await app.StartAsync();
        return fake;
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();

    /// <summary>The canned run id of the entry at <paramref name="rank"/>.</summary>
    public static string RunIdOf(int rank) => "run_" + rank.ToString("D24", CultureInfo.InvariantCulture);

    private object Page(int from, int to) => new
    {
        season = 0,
        board = "timed",
        total = Players,
        entries = Enumerable.Range(from, to - from + 1).Select(Entry).ToArray(),
        next = (string?)null,
    };

    private object Entry(int rank) => new
    {
        rank,
        playerId = rank == OwnRank ? OwnId : "pl_" + rank.ToString("D20", CultureInfo.InvariantCulture),
        name = rank == OwnRank ? "Dee" : "Player " + rank.ToString(CultureInfo.InvariantCulture),
        score = 10_000 - rank * 10,
        runId = RunIds.TryGetValue(rank, out string? id) ? id : RunIdOf(rank),
    };

    private static Task Write(HttpContext context, int status, object body)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(body);
    }
}
