/*
 * Checks that migrating a SQLite file is repeatable and refuses a newer schema, and, on the
 * current backend, that a decided run stays decided. The SQLite tests close one store and open
 * another on the same file, as a restart would, and use Scalar and Text to look at or alter the
 * file without going through the store.
 */
using Korvale.Server.Storage;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Korvale.Server.Tests.Storage;

public sealed class MigrationTests
{
    [Fact]
    public async Task Migrating_again_changes_nothing_and_keeps_the_data()
    {
        string path = Path.Combine(TempFolder.Make(), "board.db");
        using (var store = new SqliteLeaderboardStore(path))
        {
            await store.MigrateAsync(default);
            string id = await BoardSeeder.PlayerAsync(store, "kept");
            await BoardSeeder.AcceptedAsync(store, id, 42);
        }

        using var again = new SqliteLeaderboardStore(path);
        await again.MigrateAsync(default);
        // The first call meets a file migrated by another store, the second one migrated by this
        // same store; neither may add anything.
        await again.MigrateAsync(default);

        Assert.Equal(SqliteMigrations.Latest, await again.SchemaVersionAsync(default));
        Assert.Equal(1, await again.CountAsync(0, default));
        // Each step leaves one row in schema_version, so a step applied twice would show as an
        // extra row.
        Assert.Equal(SqliteMigrations.Steps.Length, Scalar(path, "SELECT COUNT(*) FROM schema_version"));
        Assert.Equal("wal", Text(path, "PRAGMA journal_mode"));
    }

    [Fact]
    public async Task A_database_of_a_newer_schema_is_refused()
    {
        string path = Path.Combine(TempFolder.Make(), "board.db");
        using (var store = new SqliteLeaderboardStore(path))
        {
            await store.MigrateAsync(default);
        }
        // Marks the file as one version ahead of what this code knows. The insert returns no
        // value, which Scalar turns into 0.
        Scalar(path, $"INSERT INTO schema_version (version, applied_ms) VALUES ({SqliteMigrations.Latest + 1}, 0)");

        using var older = new SqliteLeaderboardStore(path);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => older.MigrateAsync(default));

        Assert.Contains("newer", e.Message);
    }

    [BackendFact]
    public async Task A_run_is_decided_once_whatever_comes_second()
    {
        using var direct = await Backend.Current.OpenAsync(TempFolder.Make());
        var store = direct.Store;
        string player = await BoardSeeder.PlayerAsync(store, "once");
        // The run is already accepted with 10 here, so each call below comes second and must
        // report false.
        string run = await BoardSeeder.AcceptedAsync(store, player, 10);

        Assert.False(await store.AcceptAsync(run, 99, 5, default));
        Assert.False(await store.RejectQueuedAsync(run, "seed", "", 5, default));
        Assert.False(await store.SubmitAsync(run, [9], 5, default));
        Assert.False(await store.AddEventAsync(run, 0, new StretchEvent(StretchKind.Start, 0, 1), default));

        // Return values alone would not show a late write: the score must still be 10, not 99, and
        // the acceptance counted once.
        Assert.Equal(10, (await store.EntryAsync(0, player, default))!.Score);
        Assert.Equal(1, (await store.CountsAsync(default)).Acceptances);
    }

    private static long Scalar(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the call.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Text(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (string)cmd.ExecuteScalar()!;
    }
}
