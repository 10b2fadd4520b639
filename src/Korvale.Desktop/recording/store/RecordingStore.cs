using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Recording.Store;

/// <summary>
/// Keeps finished runs' recordings in the leaderboard's database (<see cref="RecordingTable"/>),
/// as the codec's bytes: each player's best run that this build can show and the last
/// <see cref="KeepPolicy.LastRuns"/> runs, at most <see cref="KeepPolicy.MaxTotalBytes"/> in
/// all. A run is added and the runs that no longer fit are pruned in one transaction, so a
/// crash or a kill leaves the table as it was before or after, never between. Runs off the
/// game's thread with its own connections; every failure is one line, never an exception.
/// A damaged database is handed to the main thread, which sets it aside as the leaderboard does.
/// </summary>
public sealed class RecordingStore : IRecordingSink
{
    /// <summary>How long a transaction waits for another's. Off the game's thread waiting costs no
    /// frame, and the leaderboard's own transactions take milliseconds; but runs queue behind a
    /// wait, and quitting waits for them, so a database locked by another program costs each run
    /// no more than this.</summary>
    public const int BusyTimeoutMs = 500;

    /// <summary>Enough of a blob for the longest header (a 64-character version, 255 crashes
    /// and 255 revives).</summary>
    private const int HeaderPeek = 2304;

    /// <summary>How many rows are tried, best first or newest first, for a run to show.</summary>
    private const int Candidates = 32;

    private readonly RecordingDatabase _db;
    private readonly string _playerId;
    private readonly string _playerName;
    private readonly Action<string> _log;
    private readonly Action<Action>? _post;
    private readonly Func<DateTime> _clock;
    private readonly int _lastRuns;
    private readonly long _maxTotalBytes;

    /// <param name="post">Runs an action on the main thread between frames (the world's Post),
    /// where a damaged file is set aside; null leaves a damaged file where it is.</param>
    /// <param name="lastRuns">How many of the newest runs are kept (tests keep fewer).</param>
    /// <param name="maxTotalBytes">The bound on all kept recordings together.</param>
    public RecordingStore(string databasePath, string playerId, string playerName, Action<string> log,
        Action<Action>? post = null, Func<DateTime>? clock = null, int lastRuns = KeepPolicy.LastRuns, long maxTotalBytes = KeepPolicy.MaxTotalBytes)
    {
        _lastRuns = lastRuns;
        _maxTotalBytes = maxTotalBytes;
        _db = new RecordingDatabase(databasePath, BusyTimeoutMs);
        _playerId = playerId;
        _playerName = playerName;
        _log = log;
        _post = post;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath => _db.FilePath;

    /// <summary>Adds the run for the store's player and prunes, in one transaction.</summary>
    public string Keep(RunRecording recording, byte[] encoded)
    {
        DateTime now = _clock();
        var failure = _db.Run(write: true, c =>
        {
            string? aside = RecordingTable.Ensure(c, now);
            long id = Insert(c, recording, encoded, now);
            var gone = KeepPolicy.Prune(Stored(c, recording.GameVersion), id, _playerId, _lastRuns, _maxTotalBytes);
            foreach (long old in gone)
            {
                using var delete = c.CreateCommand();
                delete.CommandText = "DELETE FROM run_recordings WHERE id = $id";
                delete.Parameters.AddWithValue("$id", old);
                delete.ExecuteNonQuery();
            }
            using var totals = c.CreateCommand();
            totals.CommandText = "SELECT COUNT(*), COALESCE(SUM(length(body)), 0) FROM run_recordings";
            using var r = totals.ExecuteReader();
            r.Read();
            return (aside, pruned: gone.Count, count: r.GetInt64(0), bytes: r.GetInt64(1));
        }, out var done);
        if (failure != StoreFailure.None)
        {
            return Trouble(failure, "the run is not kept there");
        }
        string line = string.Create(CultureInfo.InvariantCulture,
            $"recording: kept the run in {FilePath} (score {recording.Outcome.Score}, {encoded.Length} bytes); {done.count} runs kept, {done.bytes / 1024} KiB in all");
        if (done.pruned > 0)
        {
            line += string.Create(CultureInfo.InvariantCulture, $", {done.pruned} older pruned");
        }
        if (done.aside != null)
        {
            line += $"; a table {RecordingTable.Name} of another kind was there, renamed to {done.aside} with its rows";
        }
        return line;
    }

    /// <summary>The player's best and last runs that this build can show. A row that does not
    /// hold such a recording is skipped with a line, and the next best (or next newest) is tried.</summary>
    public WatchableRuns Watchable(string playerId)
    {
        var failure = _db.Run(write: false, c =>
        {
            if (!RecordingTable.Exists(c, out string? foreign))
            {
                return (best: new List<long>(), last: new List<long>(), foreign);
            }
            return (best: Ids(c, playerId, "score DESC, id ASC"), last: Ids(c, playerId, "id DESC"), foreign);
        }, out var candidates);
        if (failure != StoreFailure.None)
        {
            _log(Trouble(failure, "no run is offered to watch"));
            return WatchableRuns.None;
        }
        if (candidates.foreign != null)
        {
            _log($"recording: {FilePath} holds {candidates.foreign}; no run is offered to watch until the next run is kept");
        }
        var tried = new Dictionary<long, KeptRun?>();
        var best = FirstShowable(candidates.best, tried);
        var last = FirstShowable(candidates.last, tried);
        return best == null && last == null ? WatchableRuns.None : new WatchableRuns(best, last);
    }

    private long Insert(SqliteConnection c, RunRecording recording, byte[] encoded, DateTime now)
    {
        using var insert = c.CreateCommand();
        insert.CommandText = """
            INSERT INTO run_recordings (player_id, player_name, game_version, score, frames, recorded_at, body)
            VALUES ($player, $name, $version, $score, $frames, $at, $body)
            RETURNING id
            """;
        insert.Parameters.AddWithValue("$player", _playerId);
        insert.Parameters.AddWithValue("$name", _playerName);
        insert.Parameters.AddWithValue("$version", recording.GameVersion);
        insert.Parameters.AddWithValue("$score", recording.Outcome.Score);
        insert.Parameters.AddWithValue("$frames", recording.FrameCount);
        insert.Parameters.AddWithValue("$at", now.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.Add("$body", SqliteType.Blob).Value = encoded;
        return Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Every kept run, marking each player's best of this version: the highest score
    /// (the earliest of equal ones) whose bytes begin with a header that agrees with its row and
    /// with the blob's length (a full check is the watch's, when the run is shown).</summary>
    private static List<StoredRun> Stored(SqliteConnection c, string version)
    {
        using var all = c.CreateCommand();
        all.CommandText = """
            SELECT id, player_id, game_version, score, frames, length(body), substr(body, 1, $peek)
            FROM run_recordings
            ORDER BY player_id, score DESC, id ASC
            """;
        all.Parameters.AddWithValue("$peek", HeaderPeek);
        using var r = all.ExecuteReader();
        var runs = new List<StoredRun>();
        string? bestFound = null;
        while (r.Read())
        {
            string player = r.GetString(1);
            long bytes = r.GetInt64(5);
            bool best = !string.Equals(bestFound, player, StringComparison.Ordinal)
                && string.Equals(r.GetString(2), version, StringComparison.Ordinal)
                && bytes <= RecordingLimits.MaxFileBytes
                && HeaderAgrees(r.GetValue(6) as byte[] ?? [], bytes, version, r.GetInt64(3), r.GetInt64(4));
            if (best)
            {
                bestFound = player;
            }
            runs.Add(new StoredRun(r.GetInt64(0), player, bytes, best));
        }
        return runs;
    }

    private static bool HeaderAgrees(byte[] start, long length, string version, long score, long frames)
    {
        try
        {
            var header = RecordingCodec.ReadHeader(start);
            return header.GameVersion == version && header.Outcome.Score == score && header.FrameCount == frames
                && header.Length + (long)header.StoredBodyLength == length;
        }
        catch (RecordingFormatException)
        {
            return false;
        }
    }

    private static List<long> Ids(SqliteConnection c, string playerId, string order)
    {
        using var q = c.CreateCommand();
        // The order is one of this class's two constants; the values are parameters.
        q.CommandText = "SELECT id FROM run_recordings WHERE player_id = $player AND game_version = $version ORDER BY " + order + " LIMIT $n";
        q.Parameters.AddWithValue("$player", playerId);
        q.Parameters.AddWithValue("$version", GameBuild.Version);
        q.Parameters.AddWithValue("$n", Candidates);
        using var r = q.ExecuteReader();
        var ids = new List<long>();
        while (r.Read())
        {
            ids.Add(r.GetInt64(0));
        }
        return ids;
    }

    private KeptRun? FirstShowable(List<long> ids, Dictionary<long, KeptRun?> tried)
    {
        foreach (long id in ids)
        {
            if (!tried.TryGetValue(id, out var run))
            {
                run = Load(id);
                tried[id] = run;
            }
            if (run != null)
            {
                return run;
            }
        }
        return null;
    }

    /// <summary>One row's recording, checked as a replay checks a file; null (with a line) when
    /// it is not one this build can show, or the row is gone.</summary>
    private KeptRun? Load(long id)
    {
        var failure = _db.Run(write: false, c =>
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT score, frames, length(body), CASE WHEN length(body) <= $max THEN body END FROM run_recordings WHERE id = $id";
            q.Parameters.AddWithValue("$id", id);
            q.Parameters.AddWithValue("$max", RecordingLimits.MaxFileBytes);
            using var r = q.ExecuteReader();
            return r.Read() ? (found: true, score: r.GetInt64(0), frames: r.GetInt64(1), length: r.GetInt64(2), body: r.IsDBNull(3) ? null : (byte[])r.GetValue(3)) : default;
        }, out var row);
        if (failure != StoreFailure.None)
        {
            _log(Trouble(failure, $"run {id} is not offered to watch"));
            return null;
        }
        if (!row.found)
        {
            return null;
        }
        string? problem = row.body == null
            ? $"it is {row.length} bytes, more than a recording can be"
            : Problem(row.body, row.score, row.frames);
        if (problem != null)
        {
            _log(string.Create(CultureInfo.InvariantCulture, $"recording: run {id} in {FilePath} is not a recording this game can show ({problem}); skipped"));
            return null;
        }
        return new KeptRun(id, (int)row.score, (int)row.frames, row.body!);
    }

    private static string? Problem(byte[] bytes, long score, long frames)
    {
        try
        {
            var header = RecordingCodec.ReadHeader(bytes);
            if (header.GameVersion != GameBuild.Version)
            {
                return $"it was recorded by Korvale {header.GameVersion}";
            }
            var recording = RecordingCodec.Decode(bytes);
            if (recording.Outcome.Score != score || recording.FrameCount != frames)
            {
                return "its row and its recording disagree on the score or the length";
            }
            return RecordingCheck.Problem(recording);
        }
        catch (RecordingFormatException e)
        {
            return e.Message;
        }
    }

    /// <summary>The line for a failure; a damaged file is handed to the main thread.</summary>
    private string Trouble(StoreFailure failure, string consequence)
    {
        string reason = _db.LastError;
        switch (failure)
        {
            case StoreFailure.Damaged:
                _post?.Invoke(SetAsideIfDamaged);
                return $"recording: {FilePath} is damaged ({reason}); {consequence}";
            case StoreFailure.Locked:
                return $"recording: {FilePath} is locked by another program ({reason}); {consequence}";
            default:
                return $"recording: cannot use {FilePath} ({reason}); {consequence}";
        }
    }

    /// <summary>On the main thread, where the leaderboard does its own work: checks the file
    /// again (it may have been set aside meanwhile) and, when it is still damaged, sets it aside
    /// as the leaderboard does and starts a fresh one.</summary>
    private void SetAsideIfDamaged()
    {
        var store = new LeaderboardStore(FilePath);
        if (store.Check() != StoreFailure.Damaged)
        {
            return;
        }
        string reason = store.LastError;
        string? aside = store.SetAside(out string? problem);
        if (aside == null)
        {
            _log($"recording: {FilePath} is damaged ({reason}) and could not be moved aside ({problem})");
            return;
        }
        var fresh = store.Check();
        _log($"recording: {FilePath} is damaged ({reason}); moved it aside to {aside}"
            + (fresh == StoreFailure.None ? " and started a fresh one" : $"; a fresh one could not be made ({store.LastError})"));
    }
}
