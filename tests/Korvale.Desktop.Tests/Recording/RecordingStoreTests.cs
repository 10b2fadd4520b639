using System.Diagnostics;
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Recording;

public sealed class RecordingStoreTests : IDisposable
{
    private const string Board = "KorvaleBestScore01";

    private readonly TempDir _dir = new();
    private readonly List<string> _log = new();
    private readonly List<Action> _posted = new();

    public void Dispose() => _dir.Dispose();

    private string Db => _dir.File(SqliteGameServices.FileName);

    private string[] Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    private void Say(string line)
    {
        lock (_log)
        {
            _log.Add(line);
        }
    }

    private RecordingStore Store(string player = "Ada", int lastRuns = KeepPolicy.LastRuns, long maxBytes = KeepPolicy.MaxTotalBytes) =>
        new(Db, SqliteGameServices.IdOf(player), player, Say, _posted.Add, lastRuns: lastRuns, maxTotalBytes: maxBytes);

    private static string Keep(RecordingStore store, int score, int frames = 240, int seed = 1)
    {
        var run = SyntheticRuns.Of(score, frames, seed);
        return store.Keep(run, SyntheticRuns.Bytes(run))!;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private List<long> Ids(string table = RecordingTable.Name)
    {
        using var c = Open();
        using var q = c.CreateCommand();
        q.CommandText = $"SELECT id FROM \"{table}\" ORDER BY id";
        using var r = q.ExecuteReader();
        var ids = new List<long>();
        while (r.Read())
        {
            ids.Add(r.GetInt64(0));
        }
        return ids;
    }

    private void Execute(string sql, params (string Name, object Value)[] values)
    {
        using var c = Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }
        command.ExecuteNonQuery();
    }

    public static TheoryData<int[], int> Histories => new()
    {
        // Rising scores: the best is the newest, so the last twenty are all that stays.
        { Enumerable.Range(1, 30).ToArray(), 30 },
        // The best came first and stays beside the last twenty.
        { [500, .. Enumerable.Range(1, 29)], 1 },
        // Of equal best scores the first one is the best; the second goes with the old runs.
        { [300, 300, .. Enumerable.Range(1, 28)], 1 },
        // A best among the last twenty takes no extra row.
        { [.. Enumerable.Range(1, 10), 999, .. Enumerable.Range(1, 19)], 11 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_best_run_and_the_last_twenty_are_kept_and_offered(int[] scores, int bestRun)
    {
        var store = Store();
        var bytes = new List<byte[]>();
        for (int i = 0; i < scores.Length; i++)
        {
            var run = SyntheticRuns.Of(scores[i], seed: i);
            bytes.Add(SyntheticRuns.Bytes(run));
            Assert.StartsWith("recording: kept the run in " + Db, store.Keep(run, bytes[^1]), StringComparison.Ordinal);
        }

        int n = scores.Length;
        var expected = Enumerable.Range(n - 19, 20).Append(bestRun).Distinct().Order().Select(i => (long)i);
        Assert.Equal(expected, Ids());
        var runs = store.Watchable(SqliteGameServices.IdOf("Ada"));
        Assert.Equal(bestRun, runs.Best!.Id);
        Assert.Equal(scores[bestRun - 1], runs.Best.Score);
        Assert.Equal(bytes[bestRun - 1], runs.Best.Bytes);
        Assert.Equal(n, runs.Last!.Id);
        Assert.Equal(bytes[n - 1], runs.Last.Bytes);
        Assert.Same(WatchableRuns.None, Store("Bo").Watchable(SqliteGameServices.IdOf("Bo")));
    }

    [Theory]
    [InlineData(10, new[] { 1, 2, 15, 16, 17, 18, 19, 20, 21, 22 })]
    [InlineData(3, new[] { 1, 2, 22 })]
    [InlineData(2, new[] { 2, 22 })]
    public void Over_the_size_bound_plain_runs_go_oldest_first_then_other_players_bests(int runsThatFit, int[] kept)
    {
        // Runs of one length and one body: every recording takes the same number of bytes.
        int size = SyntheticRuns.Bytes(SyntheticRuns.Of(1, frames: 2000)).Length;
        var bo = Store("Bo", maxBytes: runsThatFit * size);
        var ada = Store("Ada", maxBytes: runsThatFit * size);
        Keep(bo, 900, frames: 2000);
        Keep(ada, 800, frames: 2000);
        for (int i = 0; i < 20; i++)
        {
            Keep(ada, 5, frames: 2000);
        }

        Assert.Equal(kept.Select(i => (long)i), Ids());
        using var c = Open();
        using var total = c.CreateCommand();
        total.CommandText = "SELECT SUM(length(body)) FROM run_recordings";
        Assert.True(Convert.ToInt64(total.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) <= runsThatFit * size);
    }

    [Fact]
    public void A_run_on_a_days_daily_path_is_not_kept_with_the_all_time_runs()
    {
        var store = Store("Ada");
        Keep(store, 100);
        var daily = SyntheticRuns.Of(5_000, seed: Korvale.Daily.DailyPath.Seed(20_812), day: 20_812);
        Assert.Null(store.Keep(daily, SyntheticRuns.Bytes(daily)));
        // The all-time best to watch is still the plain run's.
        Assert.Single(Ids());
        Keep(store, 50);
        Assert.Equal(2, Ids().Count);
    }

    [Fact]
    public async Task Two_copies_keeping_runs_at_once_beside_the_leaderboard_lose_no_best_and_stay_bounded()
    {
        var ada = Store("Ada");
        var bo = Store("Bo");
        var scores = new LeaderboardStore(Db);
        Assert.Equal(StoreFailure.None, (scores.Check()).Failure);
        var lines = new List<string>[] { new(), new() };
        var failures = new List<StoreFailure>();
        var work = new[]
        {
            Task.Run(() => KeepMany(ada, lines[0])),
            Task.Run(() => KeepMany(bo, lines[1])),
            Task.Run(() =>
            {
                for (int i = 0; i < 30; i++)
                {
                    lock (failures)
                    {
                        failures.Add(scores.Report(Board, "local-x", "X", i).Failure);
                    }
                }
            }),
        };
        await Task.WhenAll(work).WaitAsync(TimeSpan.FromSeconds(60));

        // On a busy machine a writer may give up on the lock (one line, nothing written); what
        // was written must hold: no best lost, the bound kept.
        static bool Kept(string l) => l.StartsWith("recording: kept the run", StringComparison.Ordinal);
        Assert.All(lines.SelectMany(l => l), l => Assert.True(Kept(l) || l.Contains("is locked by another program", StringComparison.Ordinal), l));
        Assert.All(failures, f => Assert.Contains(f, new[] { StoreFailure.None, StoreFailure.Locked }));
        Assert.InRange(Ids().Count, 1, 22);
        if (Kept(lines[0][7]))
        {
            Assert.Equal(700, ada.Watchable(SqliteGameServices.IdOf("Ada")).Best!.Score);
        }
        if (Kept(lines[1][7]))
        {
            Assert.Equal(700, bo.Watchable(SqliteGameServices.IdOf("Bo")).Best!.Score);
        }
        int lastReported = failures.FindLastIndex(f => f == StoreFailure.None);
        Assert.Equal(StoreFailure.None, (scores.LoadOwn(Board, "local-x", out var own)).Failure);
        Assert.Equal(lastReported, own?.Score ?? -1);

        static void KeepMany(RecordingStore store, List<string> lines)
        {
            for (int i = 0; i < 30; i++)
            {
                lines.Add(Keep(store, i == 7 ? 700 : i, seed: i));
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_table_is_made_once_whoever_opens_the_database_first(bool leaderboardFirst)
    {
        var scores = new LeaderboardStore(Db);
        if (leaderboardFirst)
        {
            Assert.Equal(StoreFailure.None, (scores.Check()).Failure);
            Assert.Equal(StoreFailure.None, (scores.Report(Board, "local-a", "Ada", 41)).Failure);
        }
        Keep(Store(), 10);
        Keep(Store(), 20);
        Assert.Equal(StoreFailure.None, (scores.Check()).Failure);
        Assert.Equal(StoreFailure.None, (scores.Report(Board, "local-a", "Ada", 42)).Failure);

        Assert.Equal(new long[] { 1, 2 }, Ids());
        Assert.Equal(StoreFailure.None, (scores.LoadOwn(Board, "local-a", out var own)).Failure);
        Assert.Equal(42, own!.Score);
        using var c = Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT type || ' ' || name FROM sqlite_master WHERE name LIKE 'run_recordings%' ORDER BY 1";
        using var r = q.ExecuteReader();
        var objects = new List<string>();
        while (r.Read())
        {
            objects.Add(r.GetString(0));
        }
        Assert.Equal(new[] { "index run_recordings_by_player", "table run_recordings" }, objects);
    }

    [Theory]
    [InlineData("CREATE TABLE run_recordings (id INTEGER PRIMARY KEY, data TEXT)", "INSERT INTO run_recordings (data) VALUES ('theirs')")]
    [InlineData("CREATE TABLE run_recordings (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, player_name TEXT NOT NULL, game_version TEXT NOT NULL, score INTEGER NOT NULL, frames INTEGER NOT NULL, recorded_at TEXT NOT NULL, body BLOB NOT NULL)",
        "INSERT INTO run_recordings (player_id, player_name, game_version, score, frames, recorded_at, body) VALUES ('p', 'n', 'v', 'not a number', 1, 't', 'not a blob')")]
    [InlineData("CREATE TABLE run_recordings (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, player_name TEXT NOT NULL, game_version TEXT NOT NULL, score INTEGER NOT NULL, frames INTEGER NOT NULL, recorded_at TEXT NOT NULL, body BLOB NOT NULL, note TEXT) STRICT; CREATE INDEX run_recordings_by_player ON run_recordings (note)",
        "INSERT INTO run_recordings (player_id, player_name, game_version, score, frames, recorded_at, body, note) VALUES ('p', 'n', 'v', 1, 1, 't', x'00', 'theirs')")]
    public void A_table_of_another_kind_is_renamed_aside_with_its_rows_and_a_fresh_one_made(string create, string insert)
    {
        Execute(create);
        Execute(insert);
        var store = Store();

        string line = Keep(store, 77);

        Assert.StartsWith("recording: kept the run", line, StringComparison.Ordinal);
        string aside = line[(line.IndexOf("renamed to ", StringComparison.Ordinal) + "renamed to ".Length)..].Split(' ')[0];
        Assert.StartsWith(RecordingTable.AsidePrefix, aside, StringComparison.Ordinal);
        Assert.Equal(new long[] { 1 }, Ids(aside));
        Assert.Equal(new long[] { 1 }, Ids());
        Assert.Equal(77, store.Watchable(SqliteGameServices.IdOf("Ada")).Best!.Score);
        Assert.DoesNotContain("renamed", Keep(store, 78), StringComparison.Ordinal);
    }

    [Fact]
    public void A_view_in_the_tables_place_costs_the_run_one_line_and_leaves_the_scores_alone()
    {
        var scores = new LeaderboardStore(Db);
        scores.Check();
        scores.Report(Board, "local-a", "Ada", 5);
        Execute("CREATE VIEW run_recordings AS SELECT 1 AS x");
        var store = Store();

        string line = Keep(store, 9);
        var runs = store.Watchable(SqliteGameServices.IdOf("Ada"));

        Assert.StartsWith("recording: cannot use " + Db, line, StringComparison.Ordinal);
        Assert.EndsWith("the run is not kept there", line, StringComparison.Ordinal);
        Assert.Same(WatchableRuns.None, runs);
        Assert.Contains(Log, l => l.Contains("holds a view named run_recordings", StringComparison.Ordinal));
        Assert.Equal(StoreFailure.None, (scores.LoadOwn(Board, "local-a", out var own)).Failure);
        Assert.Equal(5, own!.Score);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("another version")]
    [InlineData("another score")]
    [InlineData("too large")]
    public void A_row_that_holds_no_showable_recording_is_skipped_with_a_line_and_protects_nothing(string kind)
    {
        var store = Store();
        Keep(store, 50, seed: 3);
        var good = SyntheticRuns.Of(9999, seed: 4);
        byte[] body = kind switch
        {
            "random bytes" => RandomBytes(3000),
            "empty" => [],
            "cut short" => SyntheticRuns.Bytes(good)[..^10],
            "another version" => SyntheticRuns.Bytes(SyntheticRuns.Of(9999, seed: 4, version: "0.9.0")),
            "another score" => SyntheticRuns.Bytes(SyntheticRuns.Of(12, seed: 4)),
            _ => RandomBytes(RecordingLimits.MaxFileBytes + 1),
        };
        Execute("""
            INSERT INTO run_recordings (player_id, player_name, game_version, score, frames, recorded_at, body)
            VALUES ($player, 'Ada', $version, 9999, $frames, '2020-01-01', $body)
            """, ("$player", SqliteGameServices.IdOf("Ada")), ("$version", Korvale.Recording.GameBuild.Version), ("$frames", good.FrameCount), ("$body", body));

        var runs = store.Watchable(SqliteGameServices.IdOf("Ada"));

        Assert.Equal(1, runs.Best!.Id);
        Assert.Equal(1, runs.Last!.Id);
        string skipped = Assert.Single(Log, l => l.Contains("skipped", StringComparison.Ordinal));
        Assert.StartsWith($"recording: run 2 in {Db} is not a recording this game can show (", skipped, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', skipped);

        for (int i = 0; i < 25; i++)
        {
            Assert.StartsWith("recording: kept the run", Keep(store, 1, seed: 10 + i), StringComparison.Ordinal);
        }
        var ids = Ids();
        Assert.Contains(1, ids);
        Assert.DoesNotContain(2, ids);
    }

    [Fact]
    public void A_damaged_file_costs_the_run_one_line_and_is_set_aside_on_the_main_thread()
    {
        byte[] junk = RandomBytes(16384);
        File.WriteAllBytes(Db, junk);
        var store = Store();

        string line = Keep(store, 30);

        Assert.Equal($"recording: {Db} is damaged (", line[..(Db.Length + 24)]);
        Assert.EndsWith("the run is not kept there", line, StringComparison.Ordinal);
        Assert.Equal(junk, File.ReadAllBytes(Db)); // nothing moved off the main thread
        Assert.Single(_posted).Invoke();
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, SqliteGameServices.FileName + ".damaged-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.True(Log.Any(l => l.Contains("moved it aside to " + aside + " and started a fresh one", StringComparison.Ordinal)), string.Join("\n", Log));

        Assert.StartsWith("recording: kept the run", Keep(store, 31), StringComparison.Ordinal);
        Assert.Equal(StoreFailure.None, (new LeaderboardStore(Db).Report(Board, "local-a", "Ada", 3)).Failure);
    }

    [Fact]
    public void A_locked_database_costs_the_run_one_line_after_the_busy_timeout()
    {
        var store = Store();
        Keep(store, 1);
        using var holder = Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        var clock = Stopwatch.StartNew();
        string line = Keep(store, 2);
        var waited = clock.Elapsed;

        Assert.StartsWith($"recording: {Db} is locked by another program", line, StringComparison.Ordinal);
        Assert.InRange(waited.TotalMilliseconds, RecordingStore.BusyTimeoutMs * 0.9, RecordingStore.BusyTimeoutMs + 3000);
        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        Assert.StartsWith("recording: kept the run", Keep(store, 3), StringComparison.Ordinal);
        Assert.Equal(new long[] { 1, 2 }, Ids());
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(n).NextBytes(bytes);
        return bytes;
    }
}
