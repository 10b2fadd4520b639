/*
 * Measures the whole path of a submission, from upload to verdict. RunAsync first prepares the
 * jobs one player at a time: it registers, starts a run, records a pilot's game on the run's seed
 * and posts its events while moving the server's clock. Only then does the stopwatch start, all
 * recordings are uploaded at once, and the store is polled until its queue is empty. The server
 * runs in this process, which is why the bench can share its clock and its store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Demo;
using Korvale.Recording;
using Korvale.Server.Hosting;
using Korvale.Server.Options;
using Korvale.Server.Protocol;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Bench;

/// <summary>
/// Accepted submissions a second: the server on a loopback socket, players whose good-pilot
/// runs' events were stamped by a hand-moved clock (so that nobody waits out the runs), all
/// submitting at once into a queue that holds them; from the first submission to the last
/// verdict.
/// </summary>
internal static class SubmitBench
{
    /// <summary>
    /// Without postgres the server keeps to SQLite in the temporary folder. At least one player is
    /// needed, as the summary averages over the jobs.
    /// </summary>
    public static async Task RunAsync(int players, int workers, string? postgres, string? redis)
    {
        // A null schema is allowed here: await using skips the disposal of null.
        await using var schema = postgres == null ? null : await BenchSchema.CreateAsync(postgres);
        var clock = new ManualClock();
        using var folder = BenchFolder.Create();
        // The queue has room for one submission per player, so none is turned away when they all
        // arrive together. The rate limits are raised because all the players share one client and
        // one address.
        var options = new ServerOptions
        {
            Listen = "http://127.0.0.1:0",
            DataDir = folder.Path,
            Workers = workers,
            QueueLimit = players,
            AddressRequestsPerMinute = 1_000_000,
            PlayerRequestsPerMinute = 1_000_000,
            RegistrationsPerHour = 1_000_000,
            Postgres = schema?.ConnectionString ?? "",
            Redis = redis ?? "",
            RedisPrefix = (schema?.Name ?? "bench") + ":",
        };
        // The manual clock is registered as the server's TimeProvider, so the loop below decides
        // what time it is when an event arrives.
        await using var app = await ServerApp.BuildAsync(options, b =>
        {
            b.Services.AddSingleton<TimeProvider>(clock);
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        var jobs = new List<(string Token, string RunId, byte[] Bytes, double GameSeconds)>();
        for (int i = 0; i < players; i++)
        {
            var reg = await (await http.PostAsJsonAsync("/v1/players", new RegisterRequest($"bench {i}"), ProtocolJson.Default.RegisterRequest)).Content.ReadFromJsonAsync(ProtocolJson.Default.RegisterResponse);
            // Set for the requests of this player that follow; the next turn replaces it.
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", reg!.Token);
            var run = await (await http.PostAsJsonAsync("/v1/runs", new StartRunRequest(GameBuild.Version), ProtocolJson.Default.StartRunRequest)).Content.ReadFromJsonAsync(ProtocolJson.Default.StartRunResponse);
            // The game has to be played on the seed the server handed out for this run, as the
            // recording is submitted under that run's id.
            var rec = HonestRuns.Record(run!.Seed, i + 1, PilotSkill.Good);
            double last = 0;
            foreach (var (kind, frame, gameTime) in RunTimeline.Of(rec))
            {
                // The clock moves by the step since the last event, before the event is posted:
                // events at 3 s and 7.5 s move it by 3 and then by 4.5. It is never set back
                // between players.
                clock.Advance(gameTime - last);
                last = gameTime;
                (await http.PostAsJsonAsync($"/v1/runs/{run.RunId}/events", new RunEventRequest(kind, frame), ProtocolJson.Default.RunEventRequest)).Dispose();
            }
            jobs.Add((reg.Token, run.RunId, HonestRuns.Bytes(rec), rec.GameSeconds));
        }
        // From here requests of many players are in flight together, so each carries its own token
        // and no shared default is left.
        http.DefaultRequestHeaders.Authorization = null;
        var watch = Stopwatch.StartNew();
        // A refused upload throws and ends the bench, so the figures never cover only part of the
        // players.
        await Task.WhenAll(jobs.Select(async j =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/runs/{j.RunId}/recording") { Content = new ByteArrayContent(j.Bytes) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", j.Token);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
        }));
        var submitted = watch.Elapsed;
        StoreCounts counts;
        // Asks the store directly, not over HTTP. The last counts read are the ones printed, and
        // the 10 ms pause can add about that much to the time.
        while ((counts = await store.CountsAsync(default)).Queued > 0)
        {
            await Task.Delay(10);
        }
        var decided = watch.Elapsed;
        // Stopped before the Redis keys are deleted, so that the server does not write new ones
        // meanwhile.
        await app.StopAsync();
        if (redis != null)
        {
            await ScaleBench.DeleteKeysAsync(redis, options.RedisPrefix);
        }
        string storeName = postgres == null ? "SQLite" : redis == null ? "PostgreSQL" : "PostgreSQL + Redis";
        // The rates divide by the time to the last verdict, not by that of the uploads: 100
        // accepted runs decided after 4 s give 25.0 a second.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"submit ({storeName}): {players} good-pilot runs ({jobs.Sum(j => j.GameSeconds) / 60:0.0} game minutes, {jobs.Average(j => j.Bytes.Length) / 1024:0.0} KiB each), {workers} workers: " +
            $"all submitted in {submitted.TotalSeconds:0.00} s, {counts.Accepted} accepted and {counts.Rejected} rejected by {decided.TotalSeconds:0.00} s: " +
            $"{counts.Accepted / decided.TotalSeconds:0.0} accepted submissions/s, {jobs.Sum(j => j.GameSeconds) / 60 / decided.TotalSeconds:0.0} game minutes verified per second"));
    }
}
