/*
 * Checks PostgreSQL migration when several instances start together on one schema, and when the
 * schema is newer than the code. Each test configures its own options through Backend.Postgres,
 * and ScalarAsync reads or alters the version table over a connection separate from the stores.
 */
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Npgsql;

namespace Korvale.Server.Tests.Storage;

public sealed class PostgresMigrationTests
{
    [PostgresFact]
    public async Task Instances_migrating_one_schema_at_once_take_each_step_once()
    {
        string folder = TempFolder.Make();
        var options = new Korvale.Server.Options.ServerOptions { DataDir = folder };
        await Backend.Postgres.ConfigureAsync(options);
        // Six stores with their own names but one connection string stand for six server
        // instances.
        var stores = Enumerable.Range(0, 6).Select(i => new PostgresLeaderboardStore(options.Postgres, $"migrator {i}", 60)).ToList();
        try
        {
            // All migrations are started before any is awaited, so they can compete for the same
            // steps.
            await Task.WhenAll(stores.Select(s => s.MigrateAsync(default)));
            await stores[0].MigrateAsync(default);

            Assert.All(await Task.WhenAll(stores.Select(s => s.SchemaVersionAsync(default))), v => Assert.Equal(PostgresMigrations.Latest, v));
            // One row per step shows that no step was recorded twice, which the equal versions
            // above would not reveal.
            Assert.Equal(PostgresMigrations.Steps.Length, await ScalarAsync(options.Postgres, "SELECT COUNT(*) FROM schema_version"));
        }
        finally
        {
            foreach (var s in stores)
            {
                await s.DisposeAsync();
            }
        }
    }

    [PostgresFact]
    public async Task A_schema_of_a_newer_version_is_refused_and_the_password_is_not_in_the_description()
    {
        var options = new Korvale.Server.Options.ServerOptions { DataDir = TempFolder.Make() };
        await Backend.Postgres.ConfigureAsync(options);
        await using (var store = new PostgresLeaderboardStore(options.Postgres, "first", 60))
        {
            await store.MigrateAsync(default);
        }
        // Puts the schema one version ahead, so the next store to migrate is older than its
        // database.
        await ScalarAsync(options.Postgres, $"INSERT INTO schema_version (version, applied_ms) VALUES ({PostgresMigrations.Latest + 1}, 0)");

        await using var older = new PostgresLeaderboardStore(options.Postgres, "older", 60);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => older.MigrateAsync(default));

        Assert.Contains("newer", e.Message);
        string password = new NpgsqlConnectionStringBuilder(options.Postgres).Password ?? "";
        // The description and the exception text are joined so that one check covers both places
        // where the connection string could leak.
        Assert.DoesNotContain(password, PostgresLeaderboardStore.Describe(options.Postgres) + e.Message, StringComparison.Ordinal);
    }

    private static async Task<long> ScalarAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        // A statement that returns no row, such as the insert above, yields null and so 0.
        return Convert.ToInt64(await cmd.ExecuteScalarAsync() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }
}
