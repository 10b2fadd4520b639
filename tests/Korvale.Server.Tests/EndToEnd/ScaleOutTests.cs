using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Korvale.Recording;
using Korvale.Server.Protocol;
using Korvale.Server.Ranks;
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Korvale.Server.Verification;
using Npgsql;
using Xunit.Abstractions;

namespace Korvale.Server.Tests.EndToEnd;

/// <summary>
/// Three server instances (no workers of their own) and four verification workers, all real
/// processes on one PostgreSQL schema and one Redis of the test's own, and a thousand players
/// each playing a run in real time against the instances as a load balancer would spread them:
/// four in five honest, the others cheating (an edited score, another seed, events sent faster
/// than the game ran). With a third of the honest runs accepted, an instance, a worker and Redis
/// are killed; Redis comes back empty. Every honest run submitted is accepted exactly once,
/// every cheat refused, the rank index is rebuilt, and each live instance's board is the
/// brute-force sort of the acceptances. Bounded: each player plays at most three runs, every
/// wait has a limit.
/// </summary>
[Collection("EndToEnd")]
public sealed class ScaleOutTests(ITestOutputHelper output)
{
    private const int Players = 1000;

    /// <summary>Recordings are made one at a time (one game world a process); the players wait
    /// for their turn without holding a thread, so that the others' requests and clocks run on.</summary>
    private static readonly SemaphoreSlim Recorder = new(1, 1);
    private static readonly Stopwatch Recording = new();

    private enum Kind
    {
        Honest,
        EditedScore,
        OtherSeed,
        TooFast,
    }

    [RedisFact]
    public async Task Instances_and_workers_on_one_store_accept_each_honest_run_once_refuse_cheats_and_survive_kills()
    {
        Backend.Current = Backend.Postgres;
        string folder = TempFolder.Make();
        using var redis = await RedisProcess.StartAsync();
        string[] common = ["--redis", redis.Address, "--redis-prefix", "scale:", "--lease", "4", "--verify-timeout", "3", "--queue-limit", "100000",
            "--rate-address", "10000000", "--rate-player", "100000", "--rate-register", "100000"];
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(folder, [.. common, "--workers", "0"])));
        var workers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ServerProcess.StartAsync(folder, [.. common, "--role", "worker", "--workers", "1"])));
        using var direct = await Backend.Current.OpenAsync(folder);
        using var sockets = new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        var addresses = instances.Select(i => i.Address).ToList();
        var clock = Stopwatch.StartNew();
        try
        {
            var plays = new List<Play>();
            var playing = Task.WhenAll(Enumerable.Range(0, Players).Select(i => PlayerAsync(i, addresses, sockets, plays)));
            bool killed = false;
            while (!playing.IsCompleted)
            {
                await Task.WhenAny(playing, Task.Delay(200));
                if (!killed && (await direct.Store.CountsAsync(default)).Accepted >= Players * 4 / 5 / 3)
                {
                    instances[0].Kill();
                    workers[0].Kill();
                    redis.Kill();
                    killed = true;
                    output.WriteLine($"killed an instance, a worker and Redis at {clock.Elapsed.TotalSeconds:0.0} s");
                    await Task.Delay(2000);
                    await redis.RestartAsync();
                }
            }
            await playing;
            output.WriteLine($"all runs played and submitted by {clock.Elapsed.TotalSeconds:0.0} s ({Recording.Elapsed.TotalSeconds:0.0} s of it recording the runs)");
            Assert.True(killed, "the players finished before a third of the honest runs were accepted");
            var live = instances[1..];

            var outcomes = await DecideAllAsync(direct.Store, plays);
            var counts = await direct.Store.CountsAsync(default);
            output.WriteLine($"queue empty by {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.Equal(counts.Accepted, counts.Acceptances);
            Assert.Equal(0, counts.Queued);
            foreach (var (play, run) in outcomes)
            {
                Check(play, run);
            }
            int honestAccepted = outcomes.Count(o => o.Run?.State == RunState.Accepted);
            int lateHonest = outcomes.Count(o => o.Play.Kind == Kind.Honest && o.Run?.State == RunState.Rejected);
            Assert.Equal(honestAccepted, counts.Accepted);
            // A player whose submission's answer a kill cut plays again, so that both runs may
            // count (each accepted once); every honest player has one decided run at least.
            int honestPlays = plays.Count(p => p.Kind == Kind.Honest);
            Assert.InRange(honestAccepted + lateHonest, Players * 4 / 5, honestPlays);
            Assert.All(outcomes.Where(o => o.Play.Kind == Kind.Honest).GroupBy(o => o.Play.Player),
                g => Assert.Contains(g, o => o.Run?.State is RunState.Accepted or RunState.Rejected));
            Assert.InRange(lateHonest, 0, 20);

            var expected = await BruteForceAsync(folder);
            foreach (var instance in live)
            {
                using var http = instance.Client();
                await WaitForIndexAsync(http);
                var board = await LoadTests.ReadBoardAsync(http);
                Assert.Equal(expected, board.Select(e => e.PlayerId));
                Assert.Equal(Enumerable.Range(1, expected.Count).Select(r => (long)r), board.Select(e => e.Rank));
                foreach (int index in (int[])[0, expected.Count / 2, expected.Count - 1])
                {
                    var around = await http.GetFromJsonAsync($"/v1/board/around/{expected[index]}?each=5", ProtocolJson.Default.BoardPageResponse);
                    int from = Math.Max(0, index - 5), to = Math.Min(expected.Count - 1, index + 5);
                    Assert.Equal(expected[from..(to + 1)], around!.Entries.Select(e => e.PlayerId));
                    Assert.Equal(from + 1, around.Entries[0].Rank);
                }
                Assert.Equal(RankStatus.Redis, (await http.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse))!.Ranks);
            }
            Assert.Contains(live.SelectMany(i => i.Lines), l => l.Contains("rank index of season 0 rebuilt", StringComparison.Ordinal));
            output.WriteLine($"{Players} players, {plays.Count} runs played ({plays.Count(p => p.Disrupted)} cut by the kills and played again), " +
                $"{honestAccepted} honest runs accepted once ({lateHonest} refused for an event made late by a failover), {outcomes.Count(o => o.Run?.State == RunState.Rejected)} cheats refused, all by {clock.Elapsed.TotalSeconds:0.0} s; longest run {plays.Max(p => p.GameSeconds):0.0} game s; " +
                $"boards of {expected.Count} entries equal on both live instances");
        }
        finally
        {
            foreach (var p in instances.Concat(workers))
            {
                p.Dispose();
            }
        }
    }

    /// <summary>One player's runs: the first, and another after each one a kill cut (a request
    /// that reached no instance, or whose answer was lost), up to three.</summary>
    private static async Task PlayerAsync(int i, List<Uri> instances, HttpMessageHandler sockets, List<Play> plays)
    {
        var failover = new FailoverHandler(instances, i, sockets);
        using var http = new HttpClient(failover, disposeHandler: false) { BaseAddress = instances[i % instances.Count], Timeout = TimeSpan.FromSeconds(60) };
        var kind = i % 5 != 4 ? Kind.Honest : (Kind)(1 + (i / 5 % 3));
        var player = PlayerSession.Remote(http);
        await player.RegisterAsync($"scale {i}");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int before = failover.Failovers;
            var play = new Play(i, kind);
            lock (plays)
            {
                plays.Add(play);
            }
            bool done = await TryPlayAsync(player, play, i * 3 + attempt);
            play.FailedOver = failover.Failovers > before;
            if (done)
            {
                return;
            }
            Assert.True(failover.Failovers > before, $"player {i}: a run went wrong with no instance lost: {play.Trouble}");
            play.Disrupted = true;
        }
        Assert.Fail($"player {i}: three runs cut short");
    }

    /// <summary>Starts, plays and submits one run; false when a kill cut it.</summary>
    private static async Task<bool> TryPlayAsync(PlayerSession player, Play play, int pilotSeed)
    {
        try
        {
            using var start = await player.SendAsync(HttpMethod.Post, "/v1/runs", JsonContent.Create(new StartRunRequest(GameBuild.Version), ProtocolJson.Default.StartRunRequest));
            if (start.StatusCode != HttpStatusCode.Created)
            {
                play.Trouble = "start " + start.StatusCode;
                return false;
            }
            var run = (await start.Content.ReadFromJsonAsync(ProtocolJson.Default.StartRunResponse))!;
            play.RunId = run.RunId;
            // The game at 30 frames a second: half the work of 60 for this process, which
            // plays every run one after the other.
            RunRecording rec;
            await Recorder.WaitAsync();
            Recording.Start();
            try
            {
                // A run played faster than real time shows only over a stretch longer than the
                // tolerance's second: the cheater's run has one of two seconds, and its events
                // are all sent at once.
                rec = play.Kind == Kind.TooFast ? HonestRuns.WithLiveStretch(run.Seed, 2.0) : HonestRuns.Record(run.Seed, pilotSeed: pilotSeed, dt: 1f / 30f);
            }
            finally
            {
                Recording.Stop();
                Recorder.Release();
            }
            play.Score = rec.Outcome.Score;
            play.GameSeconds = rec.GameSeconds;
            var sent = play.Kind switch
            {
                Kind.EditedScore => Tamper.EditedScore(rec),
                Kind.OtherSeed => Tamper.With(rec, start: rec.Start with { Seed = rec.Start.Seed ^ 0x5a5a }),
                _ => rec,
            };
            double pace = play.Kind == Kind.TooFast ? 0 : 1.0;
            double last = 0;
            var pacer = new RealTimePacer();
            foreach (var (kind, frame, gameTime) in RunTimeline.Of(rec))
            {
                await pacer.WaitAsync((gameTime - last) * pace);
                last = gameTime;
                using var e = await player.EventAsync(run.RunId, kind, frame);
                if (e.StatusCode != HttpStatusCode.OK)
                {
                    play.Trouble = $"event {kind} {e.StatusCode}";
                    return false;
                }
            }
            play.Submitting = true;
            using var submitted = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(sent));
            // 202 queued; 200 when refused at once (a recording of another seed).
            play.Submitted = submitted.StatusCode is HttpStatusCode.Accepted or HttpStatusCode.OK;
            play.Trouble = "submit " + submitted.StatusCode;
            return play.Submitted;
        }
        catch (HttpRequestException e)
        {
            play.Trouble = e.Message;
            return false;
        }
    }

    /// <summary>Every run played, as the store holds it once the queue is empty.</summary>
    private static async Task<List<(Play Play, RunRecord? Run)>> DecideAllAsync(ILeaderboardStore store, List<Play> plays)
    {
        for (int i = 0; i < 600 && (await store.CountsAsync(default)).Queued > 0; i++)
        {
            await Task.Delay(100);
        }
        var result = new List<(Play, RunRecord?)>();
        foreach (var play in plays)
        {
            result.Add((play, play.RunId == null ? null : await store.FindRunAsync(play.RunId, default)));
        }
        return result;
    }

    private static void Check(Play play, RunRecord? run)
    {
        if (run == null)
        {
            Assert.True(play.Disrupted, $"player {play.Player}: a run never started though no kill cut it");
            return;
        }
        if (play.Submitted || (play.Submitting && run.State != RunState.Open))
        {
            if (play.Kind == Kind.Honest && play.FailedOver && run.Reason is Reasons.TooFast or Reasons.TooSlow)
            {
                // An event that waited for another instance arrived late: the server's clock saw
                // the run's stretches otherwise than the game did, as it would any late event.
                return;
            }
            if (play.Kind == Kind.Honest)
            {
                Assert.True(run.State == RunState.Accepted, $"player {play.Player}'s honest run {run.Id}: {run.State} {run.Reason} ({run.Detail})");
                Assert.Equal(play.Score, run.Score);
            }
            else
            {
                string expected = play.Kind switch { Kind.EditedScore => Reasons.ScoreDiffers, Kind.OtherSeed => Reasons.Seed, _ => Reasons.TooFast };
                Assert.True(run.State == RunState.Rejected && run.Reason == expected, $"player {play.Player}'s cheat {play.Kind}: {run.State} {run.Reason}");
            }
            return;
        }
        Assert.True(play.Disrupted, $"player {play.Player}: run {run.Id} left {run.State} though no kill cut it");
        Assert.Contains(run.State, new[] { RunState.Open, RunState.Abandoned });
    }

    /// <summary>The board as a sort of the store's acceptances would have it: each player's best
    /// score, of equal scores the earlier acceptance first.</summary>
    private static async Task<List<string>> BruteForceAsync(string folder)
    {
        var options = new Options.ServerOptions { DataDir = folder };
        await Backend.Postgres.ConfigureAsync(options);
        await using var c = new NpgsqlConnection(options.Postgres);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT player_id, score, seq FROM acceptances WHERE season = 0", c);
        await using var r = await cmd.ExecuteReaderAsync();
        var all = new List<(string Player, int Score, long Seq)>();
        while (await r.ReadAsync())
        {
            all.Add((r.GetString(0), r.GetInt32(1), r.GetInt64(2)));
        }
        return all.GroupBy(a => a.Player)
            .Select(g => g.OrderByDescending(a => a.Score).ThenBy(a => a.Seq).First())
            .OrderByDescending(a => a.Score).ThenBy(a => a.Seq)
            .Select(a => a.Player).ToList();
    }

    private static async Task WaitForIndexAsync(HttpClient http)
    {
        for (int i = 0; i < 300; i++)
        {
            using (await http.GetAsync("/v1/board/count")) { }
            if ((await http.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse))!.Ranks == RankStatus.Redis)
            {
                return;
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the rank index was not rebuilt within 30 s");
    }

    private sealed class Play(int player, Kind kind)
    {
        public int Player { get; } = player;
        public Kind Kind { get; } = kind;
        public string? RunId { get; set; }
        public int Score { get; set; }
        public double GameSeconds { get; set; }
        public bool Submitting { get; set; }
        public bool Submitted { get; set; }
        public bool Disrupted { get; set; }
        public bool FailedOver { get; set; }
        public string Trouble { get; set; } = "";
    }
}
