/*
 * Measures how long single board reads take against a large SQLite database. RunAsync migrates a
 * database in a temporary folder, has Fill write the players straight into it, and only then
 * starts the server on that file. One client then sends each kind of request in turn, drops the
 * warm-up and prints the median and the 99th percentile. Fill works through Command and Exec,
 * which bind values by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Korvale.Server.Hosting;
using Korvale.Server.Options;
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Korvale.Server.Bench;

/// <summary>Read latency on a board of many ranked players in the SQLite store: the server on a
/// loopback socket, one client asking one request at a time, each kind of read at random
/// places.</summary>
internal static class ReadBench
{
    /// <summary>
    /// Both counts must be at least 1: a player is picked from the ids, and the percentiles index a
    /// list of as many times as there are requests.
    /// </summary>
    public static async Task RunAsync(int players, int requests)
    {
        // Declared before the server and the client, so it is disposed after them and the folder
        // is deleted once they are done with it.
        using var folder = BenchFolder.Create();
        // Port 0 lets the system choose a free port, read back from app.Urls below. The high
        // request limits leave room for one client sending thousands of requests, as a refused one
        // would end the bench with an exception.
        var options = new ServerOptions
        {
            Listen = "http://127.0.0.1:0",
            DataDir = folder.Path,
            AddressRequestsPerMinute = 1_000_000,
            PlayerRequestsPerMinute = 1_000_000,
        };
        var fill = Stopwatch.StartNew();
        // This store only creates the tables, and is disposed before Fill opens its own connection
        // to the same file.
        using (var store = new SqliteLeaderboardStore(options.DatabasePath))
        {
            await store.MigrateAsync(default);
        }
        var tokens = Fill(options.DatabasePath, players, out var ids);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reads: {players} ranked players written in {fill.Elapsed.TotalSeconds:0.0} s"));
        await using var app = await ServerApp.BuildAsync(options, b => b.Logging.ClearProviders());
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
        var random = new Random(1);
        // Each kind is a factory, since an HttpRequestMessage can be sent only once and every
        // request should draw a new random place or player. The upper bounds of Next are
        // exclusive.
        var kinds = new (string Name, Func<HttpRequestMessage> Make)[]
        {
            ("top page (25)", () => new HttpRequestMessage(HttpMethod.Get, "/v1/board")),
            ("deep page (25 after a random place)", () => new HttpRequestMessage(HttpMethod.Get, $"/v1/board?after={random.Next(0, 1_000_000)}.{random.Next(1, players)}")),
            ("around a random player (5 each side)", () => new HttpRequestMessage(HttpMethod.Get, $"/v1/board/around/{ids[random.Next(ids.Length)]}")),
            ("own entry and rank", () =>
            {
                var m = new HttpRequestMessage(HttpMethod.Get, "/v1/board/me");
                m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[random.Next(tokens.Count)]);
                return m;
            }),
            ("count", () => new HttpRequestMessage(HttpMethod.Get, "/v1/board/count")),
        };
        foreach (var (name, make) in kinds)
        {
            var times = new List<double>();
            // The first 100 requests of each kind warm up the server and are not recorded: 2000
            // requests mean 2100 sent and 2000 times kept.
            for (int i = 0; i < requests + 100; i++)
            {
                using var request = make();
                // Started after the request is built and read after the whole body has arrived, so
                // the time covers the exchange but not the choice of a random place.
                var t = Stopwatch.StartNew();
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                response.EnsureSuccessStatusCode();
                if (i >= 100)
                {
                    times.Add(t.Elapsed.TotalMilliseconds);
                }
            }
            // The percentiles are picked by index, which needs sorted times: of 2000, p50 is the
            // one at index 1000 and p99 the one at 1980.
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"reads: {players} ranked players, {name}: p50 {times[times.Count / 2]:0.00} ms, p99 {times[(int)(times.Count * 0.99)]:0.00} ms ({requests} requests)"));
        }
        await app.StopAsync();
    }

    /// <summary>Players with an accepted run each (scores from a long-tailed spread), in one
    /// transaction; returns tokens of a sample of them.</summary>
    private static List<string> Fill(string path, int players, out string[] ids)
    {
        var tokens = new List<string>();
        ids = new string[players];
        var random = new Random(7);
        using var c = new SqliteConnection($"Data Source={path}");
        c.Open();
        // One transaction for all rows; without it SQLite would commit each of the four inserts
        // per player on its own, which is far slower.
        using var tx = c.BeginTransaction();
        // The four commands are made once and reused for each player; the order of the parameter
        // names here is the order in which Exec must be given the values.
        using var player = Command(c, tx, "INSERT INTO players (id, name, name_key, token_hash, created_ms) VALUES ($id, $name, $key, $hash, 0)", "$id", "$name", "$key", "$hash");
        using var run = Command(c, tx, "INSERT INTO runs (id, player_id, seed, season, issued_ms, state, score) VALUES ($run, $id, 1, 0, 0, $state, $score)", "$run", "$id", "$state", "$score");
        using var accepted = Command(c, tx, "INSERT INTO acceptances (seq, run_id, player_id, season, score, accepted_ms) VALUES ($seq, $run, $id, 0, $score, 0)", "$seq", "$run", "$id", "$score");
        using var entry = Command(c, tx, "INSERT INTO entries (season, player_id, score, seq, run_id) VALUES (0, $id, $score, $seq, $run)", "$id", "$score", "$seq", "$run");
        for (int i = 0; i < players; i++)
        {
            string id = PlayerTokens.NewPlayerId();
            var (token, hash) = PlayerTokens.NewToken(id);
            if (i % 1000 == 0)
            {
                tokens.Add(token);
            }
            string runId = PlayerTokens.NewRunId();
            // Exponential spread with mean 300; 1 - NextDouble() is never 0, so the logarithm is
            // finite. A draw of 0.5 gives 207.
            int score = (int)(-Math.Log(1 - random.NextDouble()) * 300);
            ids[i] = id;
            Exec(player, id, $"bench {i}", $"BENCH {i}", hash);
            Exec(run, runId, id, (int)RunState.Accepted, score);
            // The sequence number is written explicitly and must be the same in the acceptance and
            // the board entry: player 0 gets 1 in both.
            Exec(accepted, i + 1, runId, id, score);
            Exec(entry, id, score, i + 1, runId);
        }
        tx.Commit();
        return tokens;
    }

    /// <summary>
    /// Makes a command whose parameters have names but no values or types yet; Exec sets the
    /// values, and the provider derives the type from each.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        // The provider refuses to run a command without the connection's open transaction, so it
        // is set here.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (string n in names)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = n });
        }
        return cmd;
    }

    /// <summary>
    /// Binds by position and runs the insert. Parameters keep their values between calls, so a call
    /// has to pass all of them, or a row would repeat a value of the one before.
    /// </summary>
    private static void Exec(SqliteCommand cmd, params object[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            cmd.Parameters[i].Value = values[i];
        }
        cmd.ExecuteNonQuery();
    }
}
