using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Recording;
using Korvale.Recording.Codec;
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

    private readonly LeaderboardDatabase _db;
    private readonly string _playerId;
    private readonly string _playerName;
    private readonly Action<string> _log;
    private readonly RecordingTrouble _trouble;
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
        _db = new LeaderboardDatabase(databasePath, BusyTimeoutMs);
        _playerId = playerId;
        _playerName = playerName;
        _log = log;
        _trouble = new RecordingTrouble(_db.FilePath, log, post);
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath => _db.FilePath;

    /// <summary>Adds the run for the store's player and prunes, in one transaction. A run on a
    /// day's daily path is not kept here: these are the all-time board's runs.</summary>
    public string? Keep(RunRecording recording, ReadOnlyMemory<byte> encoded)
    {
        if (recording.Start.Day != 0)
        {
            return null;
        }
        DateTime now = _clock();
        var failure = _db.Run(write: true, c =>
        {
            string? aside = RecordingTable.Ensure(c, now);
            long id = Insert(c, recording, encoded.Span, now);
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
        }, out var done, out string error);
        if (failure != StoreFailure.None)
        {
            return _trouble.Line(failure, error, "the run is not kept there");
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
    public WatchableRuns Watchable(string playerId) => new WatchableRunFinder(_db, _trouble, _log).Find(playerId);

    private long Insert(SqliteConnection c, RunRecording recording, ReadOnlySpan<byte> encoded, DateTime now)
    {
        using var insert = c.CreateCommand();
        insert.CommandText = """
            INSERT INTO run_recordings (player_id, player_name, game_version, score, frames, recorded_at, body)
            VALUES ($player, $name, $version, $score, $frames, $at, zeroblob($length))
            RETURNING id
            """;
        insert.Parameters.AddWithValue("$player", _playerId);
        insert.Parameters.AddWithValue("$name", _playerName);
        insert.Parameters.AddWithValue("$version", recording.GameVersion);
        insert.Parameters.AddWithValue("$score", recording.Outcome.Score);
        insert.Parameters.AddWithValue("$frames", recording.FrameCount);
        insert.Parameters.AddWithValue("$at", now.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$length", encoded.Length);
        long id = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
        // The bytes are written into the row's blob in place, in the same transaction, so no
        // array of the whole file is made for the parameter.
        using var body = new SqliteBlob(c, RecordingTable.Name, "body", id);
        body.Write(encoded);
        return id;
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

}
