using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Recording.Store;

/// <summary>
/// The recordings' table in the leaderboard's database: one row per kept run, its recording as
/// the codec's bytes. A STRICT table, so every value has its column's type. Creating it is
/// idempotent and leaves the other tables alone; a table of that name that is not this one (made
/// by another program or a later version) is renamed aside, its rows kept, and a fresh one is
/// made in the same transaction.
/// </summary>
internal static class RecordingTable
{
    public const string Name = "run_recordings";
    public const string IndexName = "run_recordings_by_player";

    /// <summary>The start of the name a foreign table is renamed to.</summary>
    public const string AsidePrefix = Name + "_aside_";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS run_recordings (
            id INTEGER PRIMARY KEY,
            player_id TEXT NOT NULL,
            player_name TEXT NOT NULL,
            game_version TEXT NOT NULL,
            score INTEGER NOT NULL,
            frames INTEGER NOT NULL,
            recorded_at TEXT NOT NULL,
            body BLOB NOT NULL
        ) STRICT;
        CREATE INDEX IF NOT EXISTS run_recordings_by_player ON run_recordings (player_id, game_version, score DESC, id);
        """;

    private static readonly (string Name, string Type, bool NotNull, int Key)[] Columns =
    [
        ("id", "INTEGER", false, 1),
        ("player_id", "TEXT", true, 0),
        ("player_name", "TEXT", true, 0),
        ("game_version", "TEXT", true, 0),
        ("score", "INTEGER", true, 0),
        ("frames", "INTEGER", true, 0),
        ("recorded_at", "TEXT", true, 0),
        ("body", "BLOB", true, 0),
    ];

    /// <summary>Whether the table is there and is this one; <paramref name="foreign"/> says what
    /// stands in its place instead.</summary>
    public static bool Exists(SqliteConnection c, out string? foreign)
    {
        foreign = null;
        using (var kind = c.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE AND type IN ('table', 'view')";
            kind.Parameters.AddWithValue("$name", Name);
            string? type = kind.ExecuteScalar() as string;
            if (type == null)
            {
                return false;
            }
            if (type != "table")
            {
                foreign = "a " + type + " named " + Name;
                return false;
            }
        }
        using (var strict = c.CreateCommand())
        {
            strict.CommandText = "SELECT strict FROM pragma_table_list WHERE schema = 'main' AND name = $name COLLATE NOCASE";
            strict.Parameters.AddWithValue("$name", Name);
            if (Convert.ToInt64(strict.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture) != 1)
            {
                foreign = "a table " + Name + " that is not STRICT";
                return false;
            }
        }
        using var info = c.CreateCommand();
        info.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info($name) ORDER BY cid";
        info.Parameters.AddWithValue("$name", Name);
        using var r = info.ExecuteReader();
        int i = 0;
        while (r.Read())
        {
            if (i >= Columns.Length || !Same(r, Columns[i]))
            {
                foreign = $"a table {Name} with other columns ({r.GetString(0)} {r.GetString(1)})";
                return false;
            }
            i++;
        }
        if (i != Columns.Length)
        {
            foreign = $"a table {Name} with {i} of its {Columns.Length} columns";
            return false;
        }
        return true;
    }

    /// <summary>Inside a write transaction: makes sure the table is there and is this one. Gives
    /// the name a foreign table was renamed to, or null. Throws <see cref="SqliteException"/>
    /// when something that cannot be renamed (a view) stands in its place.</summary>
    public static string? Ensure(SqliteConnection c, DateTime now)
    {
        string? aside = null;
        if (!Exists(c, out string? foreign) && foreign != null)
        {
            aside = FreeName(c, AsidePrefix + now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture));
            // Both names are this class's own (letters, digits and underscores), never outside input.
            Execute(c, $"ALTER TABLE \"{Name}\" RENAME TO \"{aside}\"");
            // The index went with the renamed table under its old name; it holds nothing the
            // table does not, and the fresh table needs the name.
            Execute(c, $"DROP INDEX IF EXISTS \"{IndexName}\"");
        }
        Execute(c, Schema);
        return aside;
    }

    private static bool Same(SqliteDataReader r, (string Name, string Type, bool NotNull, int Key) column) =>
        string.Equals(r.GetString(0), column.Name, StringComparison.Ordinal)
        && string.Equals(r.GetString(1), column.Type, StringComparison.OrdinalIgnoreCase)
        && (r.GetInt64(2) != 0) == column.NotNull
        && r.GetInt64(3) == column.Key;

    private static string FreeName(SqliteConnection c, string wanted)
    {
        string name = wanted;
        for (int n = 2; Taken(c, name); n++)
        {
            name = wanted + "_" + n.ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    private static bool Taken(SqliteConnection c, string name)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = $name COLLATE NOCASE";
        q.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
