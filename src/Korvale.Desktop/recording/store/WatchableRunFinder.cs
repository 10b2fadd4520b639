using System.Globalization;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Recording.Store;

/// <summary>
/// Finds a player's best and last kept runs that this build can show: rows of this game
/// version, best first (the earliest of equal scores) or newest first, each one's recording
/// read in a short transaction of its own and checked as a replay checks a file. A row that
/// fails is skipped with a line and the next one is tried, up to <see cref="Candidates"/>.
/// </summary>
internal sealed class WatchableRunFinder(LeaderboardDatabase db, RecordingTrouble trouble, Action<string> log)
{
    /// <summary>How many rows are tried, best first or newest first, for a run to show.</summary>
    public const int Candidates = 32;

    public WatchableRuns Find(string playerId)
    {
        var failure = db.Run(write: false, c =>
        {
            if (!RecordingTable.Exists(c, out string? foreign))
            {
                return (best: new List<long>(), last: new List<long>(), foreign);
            }
            return (best: Ids(c, playerId, "score DESC, id ASC"), last: Ids(c, playerId, "id DESC"), foreign);
        }, out var candidates, out string error);
        if (failure != StoreFailure.None)
        {
            log(trouble.Line(failure, error, "no run is offered to watch"));
            return WatchableRuns.None;
        }
        if (candidates.foreign != null)
        {
            log($"recording: {db.FilePath} holds {candidates.foreign}; no run is offered to watch until the next run is kept");
        }
        var tried = new Dictionary<long, KeptRun?>();
        var best = FirstShowable(candidates.best, tried);
        var last = FirstShowable(candidates.last, tried);
        return best == null && last == null ? WatchableRuns.None : new WatchableRuns(best, last);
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
        var failure = db.Run(write: false, c =>
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT score, frames, length(body), CASE WHEN length(body) <= $max THEN body END FROM run_recordings WHERE id = $id";
            q.Parameters.AddWithValue("$id", id);
            q.Parameters.AddWithValue("$max", RecordingLimits.MaxFileBytes);
            using var r = q.ExecuteReader();
            if (!r.Read())
            {
                return default;
            }
            long length = r.GetInt64(2);
            return (found: true, score: r.GetInt64(0), frames: r.GetInt64(1), length, body: length <= RecordingLimits.MaxFileBytes ? r.GetValue(3) as byte[] ?? [] : null);
        }, out var row, out string error);
        if (failure != StoreFailure.None)
        {
            log(trouble.Line(failure, error, $"run {id} is not offered to watch"));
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
            log(string.Create(CultureInfo.InvariantCulture, $"recording: run {id} in {db.FilePath} is not a recording this game can show ({problem}); skipped"));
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

}
