using Korvale.Desktop.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// Short transactions on the leaderboard's database file, for the leaderboard's scores and the
/// kept runs alike: a connection of its own per transaction (no pooling, so the file is closed
/// in between and can be set aside), the lock taken first through SQLite with a busy timeout,
/// and SQLite's failures sorted into <see cref="StoreFailure"/>. The scores (on the game's
/// thread) and the runs (off it) share the file, so every transaction is kept small.
/// </summary>
internal sealed class LeaderboardDatabase
{
    private readonly string _connectionString;
    private readonly int _busyTimeoutMs;

    public LeaderboardDatabase(string path, int busyTimeoutMs)
    {
        FilePath = Path.GetFullPath(path);
        _busyTimeoutMs = busyTimeoutMs;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>Runs <paramref name="work"/> in one transaction (a write takes the write lock at
    /// once); the result is kept only when the transaction commits. <paramref name="error"/>
    /// says what went wrong, for the log (transactions on several threads each get their own).</summary>
    public StoreFailure Run<T>(bool write, Func<SqliteConnection, T> work, out T? result, out string error)
    {
        result = default;
        error = "";
        try
        {
            CreatePrivately();
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            var db = connection.Handle!;
            raw.sqlite3_busy_timeout(db, _busyTimeoutMs);
            try
            {
                int rc = raw.sqlite3_exec(db, write ? "BEGIN IMMEDIATE" : "BEGIN; SELECT COUNT(*) FROM sqlite_master;");
                if (rc != raw.SQLITE_OK)
                {
                    return Fail(rc, raw.sqlite3_errmsg(db).utf8_to_string(), out error);
                }
                var value = work(connection);
                rc = raw.sqlite3_exec(db, "COMMIT");
                if (rc != raw.SQLITE_OK)
                {
                    return Fail(rc, raw.sqlite3_errmsg(db).utf8_to_string(), out error);
                }
                result = value;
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
            return Fail(e.SqliteErrorCode, e.Message, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidCastException)
        {
            error = e.Message;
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

    private static StoreFailure Fail(int code, string message, out string error)
    {
        error = message;
        return (code & 0xFF) switch
        {
            raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreFailure.Locked,
            raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB => StoreFailure.Damaged,
            raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_FULL or raw.SQLITE_IOERR or raw.SQLITE_PERM => StoreFailure.Unavailable,
            _ => StoreFailure.Other,
        };
    }
}
