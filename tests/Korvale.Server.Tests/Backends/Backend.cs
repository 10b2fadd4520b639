using System.Security.Cryptography;
using System.Text;
using Korvale.Server.Options;
using Korvale.Server.Storage;
using Npgsql;

namespace Korvale.Server.Tests.Backends;

/// <summary>
/// A store the server tests run on. SQLite needs nothing; PostgreSQL and Redis are servers the
/// environment names (<c>KORVALE_TEST_POSTGRES</c>, an Npgsql connection string to a database
/// the tests may make schemas in; <c>KORVALE_TEST_REDIS</c>, host:port), as .ci/run starts them.
/// Without them those tests are skipped, saying so; under CI=true a missing server fails them.
/// Each server data folder gets its own schema and key prefix, named after the folder, so that
/// a server started again on the same folder finds its data.
/// </summary>
public sealed class Backend
{
    public const string PostgresVariable = "KORVALE_TEST_POSTGRES";
    public const string RedisVariable = "KORVALE_TEST_REDIS";

    public static readonly Backend Sqlite = new("sqlite", postgres: false, redis: false);
    public static readonly Backend Postgres = new("postgres", postgres: true, redis: false);
    public static readonly Backend PostgresRedis = new("postgres+redis", postgres: true, redis: true);

    private static readonly AsyncLocal<Backend?> Ambient = new();

    /// <summary>The schemas made, each once (two at once would collide in the catalogue).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task>> Schemas = new();
    private static readonly Lazy<NpgsqlDataSource?> Admin = new(() =>
        PostgresAddress is { } address ? NpgsqlDataSource.Create(address) : null);

    private Backend(string name, bool postgres, bool redis)
    {
        Name = name;
        UsesPostgres = postgres;
        UsesRedis = redis;
    }

    public static IReadOnlyList<Backend> All { get; } = [Sqlite, Postgres, PostgresRedis];

    /// <summary>The store of the test running now (SQLite outside a backend test).</summary>
    public static Backend Current
    {
        get => Ambient.Value ?? Sqlite;
        set => Ambient.Value = value;
    }

    public string Name { get; }
    public bool UsesPostgres { get; }
    public bool UsesRedis { get; }

    public static string? PostgresAddress => Variable(PostgresVariable);
    public static string? RedisAddress => Variable(RedisVariable);

    /// <summary>Why this store's tests are skipped here, or null when they run.</summary>
    public string? SkipReason
    {
        get
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
            {
                return null;
            }
            if (UsesPostgres && PostgresAddress == null)
            {
                return $"no PostgreSQL server: set {PostgresVariable} to an Npgsql connection string (.ci/run starts one)";
            }
            if (UsesRedis && RedisAddress == null)
            {
                return $"no Redis server: set {RedisVariable} to host:port (.ci/run starts one)";
            }
            return null;
        }
    }

    public static Backend Named(string name) => All.Single(b => b.Name == name);

    /// <summary>Points the options at this store, for the server data folder they name.</summary>
    public async Task ConfigureAsync(ServerOptions options)
    {
        if (UsesPostgres)
        {
            options.Postgres = await SchemaAsync(options.DataDir);
        }
        if (UsesRedis)
        {
            options.Redis = RedisAddress ?? throw new InvalidOperationException($"{RedisVariable} is not set (CI=true needs a Redis server)");
            options.RedisPrefix = "t" + Key(options.DataDir) + ":";
        }
    }

    /// <summary>The command-line options that point a server process at this store.</summary>
    public async Task<string[]> ArgumentsAsync(string dataDir)
    {
        var options = new ServerOptions { DataDir = dataDir };
        await ConfigureAsync(options);
        var args = new List<string>();
        if (options.Postgres.Length > 0)
        {
            args.AddRange(["--postgres", options.Postgres]);
        }
        if (options.Redis.Length > 0)
        {
            args.AddRange(["--redis", options.Redis, "--redis-prefix", options.RedisPrefix]);
        }
        return [.. args];
    }

    /// <summary>The store of a server data folder, opened directly (no server), migrated.</summary>
    public async Task<DirectStore> OpenAsync(string dataDir)
    {
        if (!UsesPostgres)
        {
            var sqlite = new SqliteLeaderboardStore(Path.Combine(dataDir, "leaderboard.db"));
            await sqlite.MigrateAsync(default);
            return new DirectStore(sqlite, sqlite);
        }
        var postgres = new PostgresLeaderboardStore(await SchemaAsync(dataDir), "tests/" + Guid.NewGuid().ToString("N"), 120, leaseOnSubmit: false);
        await postgres.MigrateAsync(default);
        return new DirectStore(postgres, postgres);
    }

    public override string ToString() => Name;

    /// <summary>A connection string whose search path is the folder's own schema (made when
    /// missing).</summary>
    private static async Task<string> SchemaAsync(string dataDir)
    {
        var admin = Admin.Value ?? throw new InvalidOperationException($"{PostgresVariable} is not set (CI=true needs a PostgreSQL server)");
        string schema = "t" + Key(dataDir);
        await Schemas.GetOrAdd(schema, name => new Lazy<Task>(async () =>
        {
            await using var cmd = admin.CreateCommand($"CREATE SCHEMA IF NOT EXISTS {name}");
            await cmd.ExecuteNonQueryAsync();
        })).Value;
        var b = new NpgsqlConnectionStringBuilder(PostgresAddress)
        {
            SearchPath = schema,
            MaxPoolSize = 20,
            ConnectionIdleLifetime = 2,
            ConnectionPruningInterval = 1,
        };
        return b.ConnectionString;
    }

    /// <summary>A name part from the folder: 20 hex digits of its SHA-256 (a safe identifier).</summary>
    private static string Key(string dataDir) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..20];

    private static string? Variable(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
}
