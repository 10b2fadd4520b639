/*
 * Measures how long single board reads take on a PostgreSQL board, with or without Redis. RunAsync
 * creates a schema, has it seeded, starts the server on it and, with Redis, waits until the server
 * reports its ranks as coming from there; then it times each kind of request after a warm-up.
 * Redis keys carry the schema's name as prefix, by which DeleteKeysAsync finds and removes them at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Server.Hosting;
using Korvale.Server.Options;
using Korvale.Server.Protocol;
using StackExchange.Redis;

namespace Korvale.Server.Bench;

/// <summary>Read latency on a board of many ranked players in PostgreSQL, with the Redis rank
/// index or without: the server on a loopback socket, one client asking one request at a time,
/// each kind of read at random places. With Redis, the index is built from PostgreSQL at the
/// start, and its time is reported too.</summary>
internal static class ScaleBench
{
    /// <summary>Requests of each kind before the measured ones (the code's tiers, the pools and
    /// the prepared statements settle).</summary>
    private const int Warmup = 300;

    /// <summary>
    /// A null redis runs the server on PostgreSQL alone. Both counts must be at least 1, since
    /// players and percentiles are picked by index.
    /// </summary>
    public static async Task RunAsync(int players, int requests, string postgres, string? redis)
    {
        // Declared first, so it is dropped last, after the server that reads from it has been
        // disposed.
        await using var schema = await BenchSchema.CreateAsync(postgres);
        var fill = Stopwatch.StartNew();
        var (ids, tokens) = await PostgresSeeder.FillAsync(schema.ConnectionString, players);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale: {players} ranked players written in {fill.Elapsed.TotalSeconds:0.0} s"));
        // The schema's name is new for each run, so the prefix marks this run's keys alone on a
        // Redis that others may share.
        string prefix = schema.Name + ":";
        using var folder = BenchFolder.Create();
        var options = new ServerOptions
        {
            Listen = "http://127.0.0.1:0",
            DataDir = folder.Path,
            Postgres = schema.ConnectionString,
            Redis = redis ?? "",
            RedisPrefix = prefix,
            AddressRequestsPerMinute = 100_000_000,
            PlayerRequestsPerMinute = 100_000_000,
        };
        // The server is disposed as the try block is left, before the finally block runs, so the
        // keys are deleted only when it no longer writes any, and also after a failed bench.
        try
        {
            await using var app = await ServerApp.BuildAsync(options, b => b.Logging.ClearProviders());
            await app.StartAsync();
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            string mode = redis == null ? "PostgreSQL alone" : "PostgreSQL + Redis";
            if (redis != null)
            {
                // Timed from the end of the server's start. Each turn asks for the health, then
                // for a count, and waits 50 ms, so the reported time can be late by about one
                // turn.
                var built = Stopwatch.StartNew();
                while ((await http.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse))!.Ranks != "redis")
                {
                    (await http.GetAsync("/v1/board/count")).Dispose();
                    await Task.Delay(50);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale: {players} ranked players, rank index built from PostgreSQL in {built.Elapsed.TotalSeconds:0.0} s"));
            }
            var random = new Random(1);
            // Factories rather than requests: a message can be sent only once, and each call draws
            // a new place. The seed is fixed, so the same sequence of draws is made with Redis and
            // without, for the same counts.
            var kinds = new (string Name, Func<HttpRequestMessage> Make)[]
            {
                ("own entry and rank", () =>
                {
                    var m = new HttpRequestMessage(HttpMethod.Get, "/v1/board/me");
                    m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[random.Next(tokens.Count)]);
                    return m;
                }),
                ("around a random player (5 each side)", () => new HttpRequestMessage(HttpMethod.Get, $"/v1/board/around/{ids[random.Next(ids.Length)]}")),
                ("top 100", () => new HttpRequestMessage(HttpMethod.Get, "/v1/board?limit=100")),
                ("page of 25 after a random place", () => new HttpRequestMessage(HttpMethod.Get, $"/v1/board?after={random.Next(0, 2000)}.{random.Next(1, players)}")),
                ("count", () => new HttpRequestMessage(HttpMethod.Get, "/v1/board/count")),
            };
            foreach (var (name, make) in kinds)
            {
                // The seeding's garbage is collected now, not in the middle of a measurement.
                GC.Collect();
                // Finalizers run on their own thread; waiting here keeps them from taking CPU time
                // during the first requests.
                GC.WaitForPendingFinalizers();
                var times = new List<double>();
                // With 2000 requests, 2300 are sent and the last 2000 recorded.
                for (int i = 0; i < requests + Warmup; i++)
                {
                    using var request = make();
                    // The clock runs from the sending to the end of the body; building the request
                    // is left out.
                    var t = Stopwatch.StartNew();
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    response.EnsureSuccessStatusCode();
                    if (i >= Warmup)
                    {
                        times.Add(t.Elapsed.TotalMilliseconds);
                    }
                }
                // Sorted for the percentiles by index: of 2000 times, p50 is at index 1000 and p99
                // at 1980.
                times.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"scale: {players} ranked players, {mode}, {name}: p50 {times[times.Count / 2]:0.00} ms, p99 {times[(int)(times.Count * 0.99)]:0.00} ms ({requests} requests)"));
            }
            await app.StopAsync();
        }
        finally
        {
            if (redis != null)
            {
                await DeleteKeysAsync(redis, prefix);
            }
        }
    }

    /// <summary>
    /// Deletes every key that begins with the prefix; SubmitBench uses it too. Call it once the
    /// server has stopped, or new keys may appear behind the scan. The prefix becomes part of a
    /// glob pattern, so it must hold none of the characters special there, such as * or [.
    /// </summary>
    internal static async Task DeleteKeysAsync(string redis, string prefix)
    {
        using var mux = await ConnectionMultiplexer.ConnectAsync(redis);
        // Listing keys is a command to one server, not to the logical database, so it goes through
        // the first endpoint, while the deletes go through the database.
        var server = mux.GetServer(mux.GetEndPoints()[0]);
        var db = mux.GetDatabase();
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
        {
            await db.KeyDeleteAsync(key);
        }
    }
}
