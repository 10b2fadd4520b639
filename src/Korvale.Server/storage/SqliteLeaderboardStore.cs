/*
 * Opens the database, brings its schema up to date, and stores players. MigrateAsync has to finish
 * before the other operations, since it creates the tables they use. Each operation opens a
 * connection of its own through OpenAsync and disposes it at the end, so the write lock is the
 * only changing state that calls share in memory. Command and ExecAsync build and run the SQL for
 * the run and ranking methods too.
 */
using Microsoft.Data.Sqlite;

namespace Korvale.Server.Storage;

/// <summary>
/// The store in one SQLite file in WAL mode (readers never wait for the writer), with full
/// synchronous commits: a transaction that returned is on disk. Writes go one at a time through
/// this process's lock (SQLite has one writer anyway); every value reaches SQL as a parameter.
/// </summary>
public sealed partial class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    private readonly string _connectionString;
    /// <summary>
    /// One permit, taken before a writer opens its connection and released in a finally block. It
    /// is not reentrant: a WriteAsync body that called another writing method would wait for itself
    /// forever.
    /// </summary>
    private readonly SemaphoreSlim _write = new(1, 1);

    public SqliteLeaderboardStore(string path)
    {
        // SQLite creates a missing file but not a missing folder. The folder is null only when the
        // path is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await _write.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            // Must run before the transaction starts, because SQLite cannot switch to WAL inside
            // one. The mode is kept in the file.
            await ExecAsync(c, null, "PRAGMA journal_mode=WAL", ct);
            // CurrentVersionAsync reads this table, so it has to exist even in a new database.
            await ExecAsync(c, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_ms INTEGER NOT NULL)", ct);
            // One transaction covers all missing steps. If any statement fails, none of them is
            // kept and the next start begins again from the same version.
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync(ct);
            int current = await CurrentVersionAsync(c, tx, ct);
            // A newer schema may not fit this code's SQL, so the server refuses it before changing
            // any table.
            if (current > SqliteMigrations.Latest)
            {
                throw new InvalidOperationException($"the database has schema version {current}, newer than this server's {SqliteMigrations.Latest}");
            }
            foreach (var (version, statements) in SqliteMigrations.Steps)
            {
                // Steps run in array order and must be listed by rising version. A database at
                // version 1 skips step 1, then runs step 2 and records it.
                if (version <= current)
                {
                    continue;
                }
                foreach (string sql in statements)
                {
                    await ExecAsync(c, tx, sql, ct);
                }
                await ExecAsync(c, tx, "INSERT INTO schema_version (version, applied_ms) VALUES ($v, $at)", ct,
                    ("$v", version), ("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            await tx.CommitAsync(ct);
        }
        finally
        {
            _write.Release();
        }
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Fails if schema_version does not exist yet, so it needs an earlier MigrateAsync.
        return await CurrentVersionAsync(c, null, ct);
    }

    public async Task<bool> AddPlayerAsync(PlayerRecord player, string nameKey, CancellationToken ct)
    {
        await _write.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            // Only a clash on name_key is ignored, and gives false for a name already taken; a
            // duplicate id still throws. The single statement commits by itself, so there is no
            // explicit transaction.
            int added = await ExecAsync(c, null,
                "INSERT INTO players (id, name, name_key, token_hash, created_ms) VALUES ($id, $name, $key, $hash, $at) ON CONFLICT (name_key) DO NOTHING",
                ct, ("$id", player.Id), ("$name", player.Name), ("$key", nameKey), ("$hash", player.TokenHash), ("$at", player.CreatedMs));
            return added == 1;
        }
        finally
        {
            _write.Release();
        }
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, name, token_hash, created_ms FROM players WHERE id = $id", ("$id", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // Columns are read by position, so the SELECT order and these indexes must change
        // together. An unknown id gives null.
        return await r.ReadAsync(ct) ? new PlayerRecord(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2), r.GetInt64(3)) : null;
    }

    public async Task<StoreCounts> CountsAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One statement, so the five counts come from one snapshot. Abandoned runs are in none of
        // them. The order must match the StoreCounts arguments below.
        await using var cmd = Command(c, null,
            """
            SELECT
                (SELECT COUNT(*) FROM runs WHERE state = $open),
                (SELECT COUNT(*) FROM runs WHERE state = $queued),
                (SELECT COUNT(*) FROM runs WHERE state = $accepted),
                (SELECT COUNT(*) FROM runs WHERE state = $rejected),
                (SELECT COUNT(*) FROM acceptances)
            """,
            ("$open", (int)RunState.Open), ("$queued", (int)RunState.Queued), ("$accepted", (int)RunState.Accepted), ("$rejected", (int)RunState.Rejected));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new StoreCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
    }

    public void Dispose() => _write.Dispose();

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        // Foreign keys, synchronous and the busy timeout belong to the connection, not the file,
        // so they are set at every open. Without the first, SQLite would not enforce the
        // REFERENCES clauses. The timeout is in milliseconds: a locked database is retried for up
        // to 30 seconds.
        await ExecAsync(c, null, "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000", ct);
        return c;
    }

    private static async Task<int> CurrentVersionAsync(SqliteConnection c, SqliteTransaction? tx, CancellationToken ct)
    {
        // MAX over an empty table is NULL, which becomes 0. That is below the first step, so a new
        // database takes them all.
        await using var cmd = Command(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        // While a connection has an open transaction, its commands must carry it or they throw on
        // execution. Null is for work outside a transaction.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            // ADO.NET passes SQL NULL as DBNull.Value; a plain null would fail when the command
            // runs.
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return cmd;
    }

    private static async Task<int> ExecAsync(SqliteConnection c, SqliteTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        // Returns the number of rows changed. Callers compare it with 1 to learn whether a guarded
        // update or an insert with DO NOTHING took effect.
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
