using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The scores behind the desktop leaderboard: one SQLite file with each player's best score per
/// leaderboard (64-bit). Every operation opens its own short connection (no pooling, so the file
/// is closed between operations and can be set aside), runs in one transaction and closes again.
///
/// Locks are taken first, through SQLite itself, with a busy timeout of
/// <see cref="BusyTimeoutMs"/>: Microsoft.Data.Sqlite's own retry loop (a second at least) never
/// comes into play, so a database locked by another program costs the frame at most about that
/// long before the failure path. All values reach SQL as parameters.
/// </summary>
public sealed class LeaderboardStore
{
    public const int BusyTimeoutMs = 200;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS scores (
            leaderboard_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            player_name TEXT NOT NULL,
            score INTEGER NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (leaderboard_id, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (leaderboard_id, score DESC);
        """;

    private readonly string _connectionString;

    public LeaderboardStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>What went wrong with the last failed operation, for the log.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Opens the database (creating it when the file is missing), checks it and makes
    /// sure the table exists.</summary>
    public StoreFailure Check()
    {
        var failure = Run(write: true, c =>
        {
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                string verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
                if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                {
                    return "the integrity check says " + verdict;
                }
            }
            using var create = c.CreateCommand();
            create.CommandText = Schema;
            create.ExecuteNonQuery();
            return null;
        }, out string? damage);
        if (failure == StoreFailure.None && damage != null)
        {
            LastError = damage;
            return StoreFailure.Damaged;
        }
        return failure;
    }

    /// <summary>Keeps the higher of the stored and the given score for the player.</summary>
    public StoreFailure Report(string leaderboardId, string playerId, string playerName, long score) => Run(write: true, c =>
    {
        using var create = c.CreateCommand();
        create.CommandText = Schema;
        create.ExecuteNonQuery();
        using var upsert = c.CreateCommand();
        upsert.CommandText = """
            INSERT INTO scores (leaderboard_id, player_id, player_name, score, updated_at)
            VALUES ($board, $player, $name, $score, $now)
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE
                SET score = excluded.score, player_name = excluded.player_name, updated_at = excluded.updated_at
                WHERE excluded.score > scores.score
            """;
        upsert.Parameters.AddWithValue("$board", leaderboardId);
        upsert.Parameters.AddWithValue("$player", playerId);
        upsert.Parameters.AddWithValue("$name", playerName);
        upsert.Parameters.AddWithValue("$score", score);
        upsert.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        upsert.ExecuteNonQuery();
        return true;
    }, out _);

    /// <summary>The player's own entry with its rank (1 for the best; ties share a rank), or null.</summary>
    public StoreFailure LoadOwn(string leaderboardId, string playerId, out LeaderboardEntry? entry)
    {
        var failure = Run(write: false, c => Own(c, leaderboardId, playerId), out var found);
        entry = found;
        return failure;
    }

    /// <summary>The best <paramref name="count"/> rows of a leaderboard, the player's own entry
    /// and the number of players. With no leaderboard id, the board scored on last is shown.</summary>
    public StoreFailure LoadTop(string? leaderboardId, string playerId, int count, out LeaderboardPage page)
    {
        var failure = Run(write: false, c =>
        {
            string? board = leaderboardId ?? LatestBoard(c);
            if (board == null)
            {
                return LeaderboardPage.Empty;
            }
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
                    rows.Add(new LeaderboardRow(r.GetInt32(3), r.GetString(1), r.GetInt64(2),
                        string.Equals(r.GetString(0), playerId, StringComparison.Ordinal)));
                }
            }
            using var players = c.CreateCommand();
            players.CommandText = "SELECT COUNT(*) FROM scores WHERE leaderboard_id = $board";
            players.Parameters.AddWithValue("$board", board);
            int total = Convert.ToInt32(players.ExecuteScalar(), CultureInfo.InvariantCulture);
            return new LeaderboardPage(board, rows, Own(c, board, playerId), total);
        }, out var found);
        page = found ?? LeaderboardPage.Empty;
        return failure;
    }

    /// <summary>Moves a damaged file (and any journal beside it) out of the way, keeping it as
    /// <c>&lt;name&gt;.damaged-yyyyMMdd-HHmmss</c>. Gives the new name, or null with a reason.</summary>
    public string? SetAside(out string? problem) => DamagedFile.SetAside(FilePath, DateTime.Now, out problem, "-journal", "-wal", "-shm");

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
        return r.Read() ? new LeaderboardEntry(playerId, r.GetString(0), r.GetInt64(1), r.GetInt32(2)) : null;
    }

    private static string? LatestBoard(SqliteConnection c)
    {
        using var latest = c.CreateCommand();
        latest.CommandText = "SELECT leaderboard_id FROM scores ORDER BY updated_at DESC LIMIT 1";
        return latest.ExecuteScalar() as string;
    }

    /// <summary>Runs one transaction. The lock is taken by SQLite with the busy timeout; a read
    /// also reads the schema at once, so the statements after it can no longer wait.</summary>
    private StoreFailure Run<T>(bool write, Func<SqliteConnection, T> work, out T? result)
    {
        result = default;
        try
        {
            CreatePrivately();
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            var db = connection.Handle!;
            raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
            try
            {
                int rc = raw.sqlite3_exec(db, write ? "BEGIN IMMEDIATE" : "BEGIN; SELECT COUNT(*) FROM sqlite_master;");
                if (rc != raw.SQLITE_OK)
                {
                    return Fail(rc, raw.sqlite3_errmsg(db).utf8_to_string());
                }
                result = work(connection);
                rc = raw.sqlite3_exec(db, "COMMIT");
                if (rc != raw.SQLITE_OK)
                {
                    result = default;
                    return Fail(rc, raw.sqlite3_errmsg(db).utf8_to_string());
                }
                LastError = "";
                return StoreFailure.None;
            }
            finally
            {
                if (raw.sqlite3_get_autocommit(db) == 0)
                {
                    raw.sqlite3_exec(db, "ROLLBACK");
                }
            }
        }
        catch (SqliteException e)
        {
            result = default;
            return Fail(e.SqliteErrorCode, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException)
        {
            result = default;
            LastError = e.Message;
            return StoreFailure.Other;
        }
    }

    /// <summary>SQLite would make a missing database file 0644 (less the umask), and its journal
    /// takes the database's mode: an empty file made 0600 first is a valid empty database that
    /// keeps both private.</summary>
    private void CreatePrivately()
    {
        if (OperatingSystem.IsWindows() || File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var created = new FileStream(FilePath, PrivateFiles.Creating(FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Made by someone else meanwhile, or not makeable: SQLite's own open says which.
        }
    }

    private StoreFailure Fail(int code, string message)
    {
        LastError = message;
        return (code & 0xFF) switch
        {
            raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreFailure.Locked,
            raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => StoreFailure.Damaged,
            raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_FULL or raw.SQLITE_IOERR or raw.SQLITE_PERM => StoreFailure.Unavailable,
            _ => StoreFailure.Other,
        };
    }
}
