/*
 * Gathers the best scores and leftover files from a data folder into one record that tests can
 * assert on. Read takes the folder's parts in turn: entries set aside as damaged, the preference
 * file, then the database through CheckCopy. A missing file counts as a best of 0 and is no
 * problem by itself. Only the first problem met is kept, so a later one can be hidden behind it.
 */
using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Leaderboard;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Kill;

/// <summary>
/// What a data folder holds after a kill, read without touching it: the preference file is
/// decoded from its bytes, and the leaderboard database is checked on a copy (with its journal,
/// which SQLite rolls back on the copy as the game would on its next start). A problem is a
/// description of what is wrong, or null.
/// </summary>
public sealed record StoredState(int PrefsBest, long BoardBest, bool PrefsTempLeft, bool JournalLeft, string? Problem)
{
    /// <summary>
    /// With PrefsBest 120 and BoardBest 90 this is 120; a store that could not be read counts as 0.
    /// </summary>
    public long Best => Math.Max(PrefsBest, BoardBest);

    public static StoredState Read(string dataDir, string scratch)
    {
        string? problem = null;
        string[] damaged = Directory.GetFileSystemEntries(dataDir, "*.damaged-*");
        if (damaged.Length > 0)
        {
            problem = "set aside: " + string.Join(", ", damaged.Select(Path.GetFileName));
        }

        int prefsBest = 0;
        string prefs = Path.Combine(dataDir, "prefs.txt");
        if (File.Exists(prefs))
        {
            var values = new Dictionary<string, int>();
            if (PreferenceFileFormat.TryDecode(File.ReadAllBytes(prefs), values, out string why))
            {
                prefsBest = values.GetValueOrDefault("highscore");
            }
            else
            {
                // The best stays 0 here, and ??= keeps a set-aside message found earlier.
                problem ??= "prefs.txt " + why;
            }
        }
        bool tempLeft = Directory.GetFiles(dataDir, "prefs.txt.tmp-*").Length > 0;

        string db = Path.Combine(dataDir, SqliteGameServices.FileName);
        bool journalLeft = File.Exists(db + "-journal");
        long boardBest = 0;
        if (File.Exists(db))
        {
            (boardBest, string? dbProblem) = CheckCopy(db, scratch);
            problem ??= dbProblem;
        }
        return new StoredState(prefsBest, boardBest, tempLeft, journalLeft, problem);
    }

    /// <summary>
    /// Scratch is deleted with everything in it, so it must be a folder of its own, never the data
    /// folder.
    /// </summary>
    private static (long best, string? problem) CheckCopy(string db, string scratch)
    {
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
        Directory.CreateDirectory(scratch);
        string copy = Path.Combine(scratch, SqliteGameServices.FileName);
        // SQLite finds a journal by the database's name plus a suffix, so each side file keeps its
        // suffix beside the copy.
        foreach (string suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            if (File.Exists(db + suffix))
            {
                File.Copy(db + suffix, copy + suffix);
            }
        }
        try
        {
            // Rolling back needs write access. Without pooling, disposing closes the file, so a
            // later call can delete scratch.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
            c.Open();
            string verdict = Scalar(c, "PRAGMA integrity_check");
            if (verdict != "ok")
            {
                return (0, "leaderboard.db: integrity check says " + verdict);
            }
            // A database without the scores table is valid and simply has no best yet.
            if (Scalar(c, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'scores'") == "0")
            {
                return (0, null);
            }
            // MAX over an empty table is NULL, which COALESCE turns into 0 for the parse.
            string best = Scalar(c, "SELECT COALESCE(MAX(score), 0) FROM scores");
            return (long.Parse(best, CultureInfo.InvariantCulture), null);
        }
        catch (SqliteException e)
        {
            return (0, "leaderboard.db: " + e.Message);
        }
    }

    private static string Scalar(SqliteConnection c, string sql)
    {
        using var q = c.CreateCommand();
        q.CommandText = sql;
        return Convert.ToString(q.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
