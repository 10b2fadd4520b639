using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The tables of the leaderboard file: <c>scores</c> (each player's best per leaderboard) with its
/// index, and <c>scores_set_aside</c>, made only when first needed, which keeps rows whose score
/// the game can never have had (not an integer, or outside 0 to <see cref="int.MaxValue"/>)
/// exactly as they were found, with the time they were moved. The kept runs' tables
/// (<c>run_recordings</c>) live in the same file.
/// </summary>
internal static class LeaderboardSchema
{
    public const string SideTable = "scores_set_aside";

    /// <summary>A score the game can have: an integer stored as one, from 0 to <see cref="int.MaxValue"/>.</summary>
    private const string GoodScore = "(typeof(score) = 'integer' AND score BETWEEN 0 AND 2147483647)";

    private const string CreateScores = """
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

    // No declared types: the moved values keep their storage class (a text stays a text).
    private const string CreateSideTable = """
        CREATE TABLE IF NOT EXISTS scores_set_aside (
            leaderboard_id, player_id, player_name, score, updated_at,
            set_aside_at TEXT NOT NULL
        );
        """;

    /// <summary>Each table's columns as <see cref="Columns"/> describes them.</summary>
    private static readonly Dictionary<string, string> Shapes = new(StringComparer.Ordinal)
    {
        ["scores"] = "leaderboard_id TEXT NOT NULL KEY 1, player_id TEXT NOT NULL KEY 2, player_name TEXT NOT NULL, score INTEGER NOT NULL, updated_at TEXT NOT NULL",
        [SideTable] = "leaderboard_id, player_id, player_name, score, updated_at, set_aside_at TEXT NOT NULL",
    };

    /// <summary>The kept runs' tables share the file (their store looks after their shape, and
    /// renames one of another layout to <c>run_recordings_aside_…</c>).</summary>
    private static bool IsRecordings(string table) =>
        table == "run_recordings" || table.StartsWith("run_recordings_aside_", StringComparison.Ordinal);

    /// <summary>Null when the file holds the leaderboard's tables and nothing else (or nothing
    /// at all yet); otherwise what else it holds, for the log.</summary>
    public static string? Foreign(SqliteConnection c)
    {
        var others = new List<string>();
        using (var objects = c.CreateCommand())
        {
            // SQLite's own objects (sqlite_autoindex_..., sqlite_stat1) belong to the file format.
            objects.CommandText = "SELECT type, name, tbl_name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
            using var r = objects.ExecuteReader();
            while (r.Read())
            {
                string type = r.GetString(0), name = r.GetString(1), table = r.GetString(2);
                bool ours = type switch
                {
                    "table" => Shapes.ContainsKey(name) || IsRecordings(name),
                    "index" => (name == "scores_by_board" && table == "scores") || IsRecordings(table),
                    _ => false,
                };
                if (!ours)
                {
                    others.Add(type + " " + PlainText.Of(name, 40));
                }
            }
        }
        if (others.Count > 0)
        {
            string list = string.Join(", ", others.Take(4)) + (others.Count > 4 ? $" and {others.Count - 4} more" : "");
            return $"it holds {list}, which the leaderboard does not have";
        }
        foreach (var (table, shape) in Shapes)
        {
            string? found = Columns(c, table);
            if (found != null && found != shape)
            {
                return $"its table {table} has the columns ({PlainText.Of(found, 200)}), not the leaderboard's";
            }
        }
        return null;
    }

    /// <summary>Makes the tables that are missing; changes nothing in a file that has them.</summary>
    public static void Create(SqliteConnection c)
    {
        using var create = c.CreateCommand();
        create.CommandText = CreateScores;
        create.ExecuteNonQuery();
    }

    /// <summary>Moves every row whose score the game cannot have into the side table, in the
    /// caller's transaction, and gives how many there were. Writes nothing when there are none.</summary>
    public static int SetAsideBadScores(SqliteConnection c, DateTimeOffset now)
    {
        using (var count = c.CreateCommand())
        {
            count.CommandText = $"SELECT COUNT(*) FROM scores WHERE NOT {GoodScore}";
            if (Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                return 0;
            }
        }
        using (var side = c.CreateCommand())
        {
            side.CommandText = CreateSideTable;
            side.ExecuteNonQuery();
        }
        using (var copy = c.CreateCommand())
        {
            copy.CommandText = $"""
                INSERT INTO scores_set_aside (leaderboard_id, player_id, player_name, score, updated_at, set_aside_at)
                SELECT leaderboard_id, player_id, player_name, score, updated_at, $now FROM scores WHERE NOT {GoodScore}
                """;
            copy.Parameters.AddWithValue("$now", now.ToString("O", CultureInfo.InvariantCulture));
            copy.ExecuteNonQuery();
        }
        using var delete = c.CreateCommand();
        delete.CommandText = $"DELETE FROM scores WHERE NOT {GoodScore}";
        return delete.ExecuteNonQuery();
    }

    /// <summary>A table's columns in order, each as its name, declared type, NOT NULL and its
    /// place in the primary key; null when there is no such table.</summary>
    private static string? Columns(SqliteConnection c, string table)
    {
        using var info = c.CreateCommand();
        info.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info($table) ORDER BY cid";
        info.Parameters.AddWithValue("$table", table);
        using var r = info.ExecuteReader();
        var columns = new List<string>();
        while (r.Read())
        {
            var parts = new List<string> { r.GetString(0) };
            if (r.GetString(1).Length > 0)
            {
                parts.Add(r.GetString(1));
            }
            if (r.GetInt64(2) != 0)
            {
                parts.Add("NOT NULL");
            }
            if (r.GetInt64(3) != 0)
            {
                parts.Add("KEY " + r.GetInt64(3).ToString(CultureInfo.InvariantCulture));
            }
            columns.Add(string.Join(' ', parts));
        }
        return columns.Count > 0 ? string.Join(", ", columns) : null;
    }
}
