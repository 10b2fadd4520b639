using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Platform;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The scores behind the desktop leaderboard: one SQLite file with each player's best score per
/// leaderboard (<see cref="LeaderboardSchema"/>). Every operation opens its own short connection
/// (no pooling, so the file is closed between operations and can be set aside), runs in one
/// transaction and closes again. Operations may come from more than one thread (sign-ins run on
/// a worker): they take turns, one at a time, and a file set aside is moved inside its turn.
///
/// Locks are taken first, through SQLite itself, with a busy timeout of
/// <see cref="BusyTimeoutMs"/>: Microsoft.Data.Sqlite's own retry loop (a second at least) never
/// comes into play, so a database locked by another program costs the caller at most about that
/// long before the failure path. All values reach SQL as parameters.
///
/// A file that is not a database, fails its check, or belongs to another program is moved aside.
/// A row whose score the game cannot have is moved to the side table before each operation, so
/// it never reaches a reader, the ranks or a report's comparison.
/// </summary>
public sealed class LeaderboardStore
{
    public const int BusyTimeoutMs = 200;

    /// <summary>The highest score the game can have; a report above it is refused.</summary>
    public const long MaxScore = int.MaxValue;

    private readonly LeaderboardDatabase _db;
    private readonly Lock _turn = new();

    public LeaderboardStore(string path)
    {
        _db = new LeaderboardDatabase(path, BusyTimeoutMs);
        FilePath = _db.FilePath;
    }

    public string FilePath { get; }

    /// <summary>Opens the database (creating it when the file is missing), checks it and makes
    /// sure the tables exist. A damaged or foreign file is set aside.</summary>
    public StoreOutcome Check()
    {
        lock (_turn)
        {
            StoreOutcome? refused = null;
            int moved = 0;
            var outcome = Run(write: true, c =>
            {
                using (var check = c.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check";
                    string verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
                    if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                    {
                        refused = new StoreOutcome(StoreFailure.Damaged, "the integrity check says " + PlainText.Of(verdict, 200));
                        return false;
                    }
                }
                refused = Prepare(c, out moved);
                return true;
            }, out _);
            return Finish(outcome, refused, moved);
        }
    }

    /// <summary>Keeps the higher of the stored and the given score for the player. Succeeds only
    /// when the board holds at least <paramref name="score"/> for the player afterwards.</summary>
    public StoreOutcome Report(string leaderboardId, string playerId, string playerName, long score)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(score, MaxScore);
        lock (_turn)
        {
            StoreOutcome? refused = null;
            int moved = 0;
            var outcome = Run(write: true, c =>
            {
                refused = Prepare(c, out moved);
                if (refused != null)
                {
                    return false;
                }
                using (var upsert = c.CreateCommand())
                {
                    upsert.CommandText = """
                        INSERT INTO scores (leaderboard_id, player_id, player_name, score, updated_at)
                        VALUES ($board, $player, $name, $score, $now)
                        ON CONFLICT (leaderboard_id, player_id) DO UPDATE
                            SET score = excluded.score, player_name = excluded.player_name, updated_at = excluded.updated_at
                            WHERE excluded.score > scores.score
                        """;
                    upsert.Parameters.AddWithValue("$board", leaderboardId);
                    upsert.Parameters.AddWithValue("$player", playerId);
                    upsert.Parameters.AddWithValue("$name", PlainText.Name(playerName));
                    upsert.Parameters.AddWithValue("$score", score);
                    upsert.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                    upsert.ExecuteNonQuery();
                }
                using var held = c.CreateCommand();
                held.CommandText = "SELECT typeof(score) = 'integer' AND score >= $score FROM scores WHERE leaderboard_id = $board AND player_id = $player";
                held.Parameters.AddWithValue("$board", leaderboardId);
                held.Parameters.AddWithValue("$player", playerId);
                held.Parameters.AddWithValue("$score", score);
                if (Convert.ToInt64(held.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture) != 1)
                {
                    refused = new StoreOutcome(StoreFailure.Other, "the player's row does not hold the score after the report");
                }
                return true;
            }, out _);
            return Finish(outcome, refused, moved);
        }
    }

    /// <summary>The player's own entry with its rank (1 for the best; ties share a rank), or null.</summary>
    public StoreOutcome LoadOwn(string leaderboardId, string playerId, out LeaderboardEntry? entry)
    {
        lock (_turn)
        {
            int moved = 0;
            var outcome = Run(write: false, c =>
            {
                moved = LeaderboardSchema.SetAsideBadScores(c, DateTimeOffset.UtcNow);
                return Own(c, leaderboardId, playerId);
            }, out entry);
            return Finish(outcome, null, moved);
        }
    }

    /// <summary>The best <paramref name="count"/> rows of a leaderboard, the player's own entry
    /// and the number of players. With no leaderboard id, the board scored on last is shown.</summary>
    public StoreOutcome LoadTop(string? leaderboardId, string playerId, int count, out LeaderboardPage page)
    {
        lock (_turn)
        {
            int moved = 0;
            var outcome = Run(write: false, c =>
            {
                moved = LeaderboardSchema.SetAsideBadScores(c, DateTimeOffset.UtcNow);
                string? board = leaderboardId ?? LatestBoard(c);
                return board == null ? LeaderboardPage.Empty : Top(c, board, playerId, count);
            }, out var found);
            page = found ?? LeaderboardPage.Empty;
            return Finish(outcome, null, moved);
        }
    }

    /// <summary>For a write: refuses a foreign file, makes the missing tables and moves bad
    /// scores aside. Null when the file is ours.</summary>
    private static StoreOutcome? Prepare(SqliteConnection c, out int moved)
    {
        moved = 0;
        if (LeaderboardSchema.Foreign(c) is { } foreign)
        {
            return new StoreOutcome(StoreFailure.Foreign, foreign);
        }
        LeaderboardSchema.Create(c);
        moved = LeaderboardSchema.SetAsideBadScores(c, DateTimeOffset.UtcNow);
        return null;
    }

    /// <summary>The outcome of a turn: a refusal found by the checks replaces a clean run; rows
    /// moved aside are counted only when their move was committed; an unusable file is moved
    /// aside (with any journal beside it) as <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c>.</summary>
    private StoreOutcome Finish(StoreOutcome outcome, StoreOutcome? refused, int moved)
    {
        if (outcome.Ok)
        {
            outcome = (refused ?? outcome) with { ScoresSetAside = moved };
        }
        if (outcome.Failure is StoreFailure.Damaged or StoreFailure.Foreign)
        {
            string? aside = DamagedFile.SetAside(FilePath, DateTime.Now, out string? problem, "-journal", "-wal", "-shm");
            outcome = outcome with { MovedTo = aside, MoveProblem = problem };
        }
        return outcome;
    }

    private static LeaderboardPage Top(SqliteConnection c, string board, string playerId, int count)
    {
        var rows = new List<LeaderboardRow>();
        using (var top = c.CreateCommand())
        {
            top.CommandText = """
                SELECT player_id, player_name, score,
                       (SELECT COUNT(*) FROM scores AS better
                        WHERE better.leaderboard_id = s.leaderboard_id AND better.score > s.score) + 1 AS rank
                FROM scores AS s
                WHERE s.leaderboard_id = $board
                ORDER BY s.score DESC, s.updated_at ASC, s.player_name ASC
                LIMIT $count
                """;
            top.Parameters.AddWithValue("$board", board);
            top.Parameters.AddWithValue("$count", count);
            using var r = top.ExecuteReader();
            while (r.Read())
            {
                rows.Add(new LeaderboardRow(r.GetInt32(3), PlainText.Name(r.GetString(1)), r.GetInt64(2),
                    string.Equals(r.GetString(0), playerId, StringComparison.Ordinal))
                { PlayerId = r.GetString(0) });
            }
        }
        using var players = c.CreateCommand();
        players.CommandText = "SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board";
        players.Parameters.AddWithValue("$board", board);
        int total = Convert.ToInt32(players.ExecuteScalar(), CultureInfo.InvariantCulture);
        return new LeaderboardPage(board, rows, Own(c, board, playerId), total);
    }

    private static LeaderboardEntry? Own(SqliteConnection c, string board, string playerId)
    {
        using var own = c.CreateCommand();
        own.CommandText = """
            SELECT player_name, score,
                   (SELECT COUNT(*) FROM scores AS better
                    WHERE better.leaderboard_id = s.leaderboard_id AND better.score > s.score) + 1
            FROM scores AS s
            WHERE s.leaderboard_id = $board AND s.player_id = $player
            """;
        own.Parameters.AddWithValue("$board", board);
        own.Parameters.AddWithValue("$player", playerId);
        using var r = own.ExecuteReader();
        return r.Read() ? new LeaderboardEntry(playerId, PlainText.Name(r.GetString(0)), r.GetInt64(1), r.GetInt32(2)) : null;
    }

    private static string? LatestBoard(SqliteConnection c)
    {
        using var latest = c.CreateCommand();
        latest.CommandText = "SELECT leaderboard_id FROM scores ORDER BY updated_at DESC LIMIT 1";
        return latest.ExecuteScalar() as string;
    }

    /// <summary>Runs one transaction. The lock is taken by SQLite with the busy timeout; a read
    /// also reads the schema at once, so the statements after it can no longer wait (a read that
    /// has bad scores to move aside takes the write lock for that, or fails as locked).</summary>
    private StoreOutcome Run<T>(bool write, Func<SqliteConnection, T> work, out T? result)
    {
        var failure = _db.Run(write, work, out result, out string error);
        return failure == StoreFailure.None ? StoreOutcome.Done : new StoreOutcome(failure, error);
    }
}
