using System.Data;
using Npgsql;

namespace Korvale.Server.Storage;

/// <summary>
/// The store in PostgreSQL, for any number of server instances and verification workers on one
/// database. Each write is one transaction whose changes of a run's state name the state they
/// expect (the row lock orders two instances racing for the same run, and the second finds it
/// moved); every value reaches SQL as a parameter. Queued runs are leased to the instance that
/// verifies them (<see cref="IRunLeases"/>), with the database's clock, so that machines whose
/// clocks differ agree on when a lease ends.
/// </summary>
public sealed partial class PostgresLeaderboardStore : ILeaderboardStore, IRunLeases, IAsyncDisposable, IDisposable
{
    private readonly NpgsqlDataSource _source;
    private readonly string _owner;
    private readonly double _leaseSeconds;
    private readonly bool _leaseOnSubmit;

    /// <param name="owner">This process's name on the leases it takes.</param>
    /// <param name="leaseSeconds">How long a taken run stays this process's without news.</param>
    /// <param name="leaseOnSubmit">Whether a run submitted here is leased here (this process
    /// verifies), or left free for any process to take.</param>
    public PostgresLeaderboardStore(string connectionString, string owner, double leaseSeconds, bool leaseOnSubmit = true)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (b.MaxAutoPrepare == 0)
        {
            // The store runs a few dozen statements over and over: each is parsed and planned
            // once a connection, not once a request.
            b.MaxAutoPrepare = 64;
            b.AutoPrepareMinUsages = 2;
        }
        // Every read is a short index range: a parallel plan (which a prepared statement's generic
        // plan may pick, not knowing its LIMIT) only adds the start of its workers.
        b.Options = ((b.Options ?? "") + " -c max_parallel_workers_per_gather=0").Trim();
        _source = NpgsqlDataSource.Create(b.ConnectionString);
        _owner = owner;
        _leaseSeconds = leaseSeconds;
        _leaseOnSubmit = leaseOnSubmit;
    }

    /// <summary>Where the store is, for the log: host, port, database and user, never the
    /// password.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        string path = b.SearchPath is { Length: > 0 } schema ? $" schema {schema}" : "";
        return $"postgresql {b.Host}:{b.Port}/{b.Database} as {b.Username}{path}";
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        // Instances starting at once take the steps one after the other: the first takes them,
        // the others then find them taken.
        await ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(hashtextextended('korvale schema ' || current_schema(), 0))", ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer PRIMARY KEY, applied_ms bigint NOT NULL)", ct);
        int current = await CurrentVersionAsync(c, tx, ct);
        if (current > PostgresMigrations.Latest)
        {
            throw new InvalidOperationException($"the database has schema version {current}, newer than this server's {PostgresMigrations.Latest}");
        }
        foreach (var (version, statements) in PostgresMigrations.Steps)
        {
            if (version <= current)
            {
                continue;
            }
            foreach (string sql in statements)
            {
                await ExecAsync(c, tx, sql, ct);
            }
            await ExecAsync(c, tx, "INSERT INTO schema_version (version, applied_ms) VALUES (@v, @at)", ct,
                ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        return await CurrentVersionAsync(c, null, ct);
    }

    public async Task<bool> AddPlayerAsync(PlayerRecord player, string nameKey, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        int added = await ExecAsync(c, null,
            "INSERT INTO players (id, name, name_key, token_hash, created_ms) VALUES (@id, @name, @key, @hash, @at) ON CONFLICT (name_key) DO NOTHING",
            ct, ("id", player.Id), ("name", player.Name), ("key", nameKey), ("hash", player.TokenHash), ("at", player.CreatedMs));
        return added == 1;
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, name, token_hash, created_ms FROM players WHERE id = @id", ("id", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new PlayerRecord(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2), r.GetInt64(3)) : null;
    }

    /// <summary>Counted over the state index: for the tests and maintenance, not for requests.</summary>
    public async Task<StoreCounts> CountsAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null,
            """
            SELECT
                (SELECT COUNT(*) FROM runs WHERE state = 0),
                (SELECT COUNT(*) FROM runs WHERE state = 1),
                (SELECT COUNT(*) FROM runs WHERE state = 2),
                (SELECT COUNT(*) FROM runs WHERE state = 3),
                (SELECT COUNT(*) FROM acceptances)
            """);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new StoreCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();

    private static async Task<int> CurrentVersionAsync(NpgsqlConnection c, NpgsqlTransaction? tx, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version");
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return cmd;
    }

    private static async Task<int> ExecAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>One write transaction: committed when the body returns true, rolled back when it
    /// returns false or throws.</summary>
    private async Task<bool> WriteAsync(Func<NpgsqlConnection, NpgsqlTransaction, Task<bool>> body, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        bool done = await body(c, tx);
        if (done)
        {
            await tx.CommitAsync(CancellationToken.None);
        }
        else
        {
            await tx.RollbackAsync(CancellationToken.None);
        }
        return done;
    }

    /// <summary>A read-only snapshot, so that a page and its ranks agree.</summary>
    private async Task<T> ReadAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> body, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
        T result = await body(c, tx);
        await tx.CommitAsync(CancellationToken.None);
        return result;
    }
}
