/*
 * Gives a bench run a PostgreSQL schema to itself: CreateAsync makes it over the admin connection
 * and derives a connection string whose search path points there, so unqualified table names
 * resolve inside it. DisposeAsync must come after the last use of that string, since it drops the
 * schema with everything in it.
 */
using Npgsql;

namespace Korvale.Server.Bench;

/// <summary>A PostgreSQL schema of a bench run's own, dropped at its end, and the connection
/// string whose search path is it.</summary>
internal sealed class BenchSchema : IAsyncDisposable
{
    private readonly string _admin;

    private BenchSchema(string admin, string name, string connectionString)
    {
        _admin = admin;
        Name = name;
        ConnectionString = connectionString;
    }

    public string Name { get; }
    public string ConnectionString { get; }

    public static async Task<BenchSchema> CreateAsync(string admin)
    {
        // Twelve hex digits of a new GUID keep runs apart; the name holds only letters, digits and
        // an underscore, so it can stand unquoted in SQL, where an identifier cannot be a
        // parameter.
        string name = "bench_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name };
        return new BenchSchema(admin, name, b.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // Connects with the admin string again; without CASCADE, PostgreSQL refuses to drop a
        // schema that still holds tables.
        await using var c = new NpgsqlConnection(_admin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA {Name} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
