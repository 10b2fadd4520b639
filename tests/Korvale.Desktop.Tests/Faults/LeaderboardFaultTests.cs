/*
 * Runs demo sessions against a leaderboard database that is locked, holds impossible scores or is
 * junk, and compares the database, the preference file and the log before and after. The lock and
 * bad score tests first play a normal session, so that there is a real database with a score to
 * protect, then spoil it and play again on the same data folder. The junk test writes the file
 * before the first launch. The helpers open the database directly and must run when no one holds
 * the lock, so they are called before or after a session, not during it.
 */
using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// The leaderboard database held locked by another program, or damaged, under a headless demo
/// session of the built game with the network reachable: sign-in fails ("Authentication failed"),
/// the score report fails or is skipped, the game plays on, and nothing stored is lost.
/// </summary>
public sealed class LeaderboardFaultTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => _dir.File("data");

    private string Database => Path.Combine(DataDir, SqliteGameServices.FileName);

    /// <summary>
    /// Without pooling, disposing the connection really closes the file and gives up its lock.
    /// ReadWrite mode does not create a missing database, so a test cannot pass by looking at an
    /// empty one it made itself.
    /// </summary>
    private SqliteConnection Open() =>
        new(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());

    /// <summary>
    /// MAX over an empty table is NULL, which Convert.ToInt64 rejects with an exception, so a board
    /// without scores fails the test instead of reading as 0.
    /// </summary>
    private long StoredBest()
    {
        using var c = Open();
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT MAX(score) FROM scores";
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private string IntegrityCheck()
    {
        using var c = Open();
        c.Open();
        using var q = c.CreateCommand();
        // SQLite answers with the single row "ok" when it finds nothing wrong; otherwise the first
        // problem is returned and shows up in the failed comparison.
        q.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(q.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// A file that does not decode fails the test, while a missing highscore reads as 0.
    /// </summary>
    private int PrefsBest()
    {
        var values = new Dictionary<string, int>();
        Assert.True(PreferenceFileFormat.TryDecode(File.ReadAllBytes(Path.Combine(DataDir, "prefs.txt")), values, out string problem), problem);
        return values.GetValueOrDefault("highscore");
    }

    [Fact]
    public void A_database_locked_by_another_program_fails_sign_in_and_the_game_plays_on()
    {
        var first = DemoRun.Play(DataDir, _dir.Path, 120, "--online");
        Assert.True(first.ExitCode == 0 && first.With("Score Added in LeaderBoard").Length > 0, first.Describe());
        long boardBefore = StoredBest();
        int prefsBefore = PrefsBest();

        DemoRun run;
        // The scope keeps the lock for the whole second session. Disposing the connection rolls
        // the open transaction back, so the checks after the block can read the database.
        using (var holder = Open())
        {
            holder.Open();
            using var begin = holder.CreateCommand();
            // EXCLUSIVE takes the lock at once. A plain BEGIN would wait for the first read or
            // write and lock nothing here.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            run = DemoRun.Play(DataDir, _dir.Path, 240, "--online", "--seed", "5");
        }

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0, run.Describe());
        Assert.True(run.Report.Runs >= 2 && run.Report.Crashes >= 2, run.Describe());
        Assert.NotEmpty(run.With("Authentication failed"));
        Assert.DoesNotContain("Authentication successful", run.Lines);
        // The recorder reports the same lock in the same words, so its lines are taken out here
        // and counted on their own below.
        var locked = run.With("is locked by another program").Where(l => !l.StartsWith("recording: ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(locked);
        Assert.All(locked, l => Assert.StartsWith($"leaderboard: {Database} is locked by another program", l));
        // The runs' recordings are kept in the same file: none is kept while it is locked, one line each.
        var recordings = run.With("recording: ");
        // One recording line for each game over: no finished run is skipped silently, and none is
        // reported twice.
        Assert.Equal(run.Report.GameOvers, recordings.Length);
        Assert.All(recordings, l => Assert.StartsWith($"recording: {Database} is locked by another program", l));
        Assert.Empty(run.With("Score Added in LeaderBoard"));
        // A lock must not be mistaken for damage, which would move a good database aside.
        Assert.Empty(Directory.GetFiles(DataDir, "*.damaged-*"));

        Assert.Equal("ok", IntegrityCheck());
        Assert.Equal(boardBefore, StoredBest());
        Assert.True(PrefsBest() >= prefsBefore, "the best in the preference file went down while the database was locked");
    }

    /// <summary>
    /// The three literals give a text, a two-byte blob and a whole number above 2147483647, the
    /// largest int. SQLite can hold all of them in the score column.
    /// </summary>
    [Theory]
    [InlineData("'plenty'")]
    [InlineData("X'0102'")]
    [InlineData("3000000000")]
    public void A_stored_score_the_game_cannot_have_never_reaches_the_best_and_a_report_is_stored_when_it_says_so(string literal)
    {
        var first = DemoRun.Play(DataDir, _dir.Path, 120, "--online", "--player", "Ada");
        Assert.True(first.ExitCode == 0 && first.With("Score Added in LeaderBoard").Length > 0, first.Describe());
        int prefsBefore = PrefsBest();
        using (var c = Open())
        {
            c.Open();
            using var hostile = c.CreateCommand();
            hostile.CommandText = "UPDATE scores SET score = " + literal;
            // Exactly one row changes, which also proves that the first session left one stored
            // score to spoil.
            Assert.Equal(1, hostile.ExecuteNonQuery());
        }

        var run = DemoRun.Play(DataDir, _dir.Path, 300, "--online", "--player", "Ada", "--seed", "5");

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0 && run.Report.Runs >= 2, run.Describe());
        Assert.True(PrefsBest() >= prefsBefore, $"the best in the preference file went from {prefsBefore} to {PrefsBest()}");
        Assert.Equal(PrefsBest(), run.Report.BestScore);
        // Each report the log calls added is on the board.
        long[] added = run.With("leaderboard: reported ").Select(l => long.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture)).ToArray();
        // The score is the third word of the line: "leaderboard: reported 1234" splits so that
        // index 2 is 1234. Reports and success lines must match in number.
        Assert.Equal(added.Length, run.With("Score Added in LeaderBoard").Length);
        // A session may report nothing, and Max on an empty array would throw.
        if (added.Length > 0)
        {
            using var c = Open();
            c.Open();
            using var best = c.CreateCommand();
            // quote() keeps the type visible: the number 1234 comes back as 1234, the text as
            // '1234' with quotes. SQLite also sorts text and blobs above numbers, so a bad value
            // left in the table would win MAX and fail the comparison.
            best.CommandText = "SELECT quote(MAX(score)) FROM scores";
            Assert.Equal(added.Max().ToString(CultureInfo.InvariantCulture), best.ExecuteScalar() as string);
        }
        Assert.Single(run.With("the game cannot have (not a whole number from 0 to 2147483647); moved it to its table scores_set_aside"));
        Assert.Equal("ok", IntegrityCheck());
        Assert.Empty(Directory.GetFiles(DataDir, "*.damaged-*"));
    }

    [Fact]
    public void A_damaged_database_is_set_aside_once_and_the_next_sign_in_starts_a_fresh_one()
    {
        Directory.CreateDirectory(DataDir);
        var junk = new byte[8192];
        // Seeded, so the same 8192 bytes are written each time and can be compared with the file
        // set aside.
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(Database, junk);

        var run = DemoRun.Play(DataDir, _dir.Path, 300, "--online");

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0 && run.Report.Runs >= 2, run.Describe());
        string line = Assert.Single(run.With("is damaged"));
        string aside = Assert.Single(Directory.GetFiles(DataDir, SqliteGameServices.FileName + ".damaged-*"));
        Assert.Equal($"leaderboard: {Database} is damaged (file is not a database); moved it aside to {aside}; sign-in failed, the next sign-in starts a fresh leaderboard", line);
        Assert.Equal(junk, File.ReadAllBytes(aside));
        // IndexOf gives the first match or -1. The failure must be present and come before the
        // first success, which shows that recovery happened within the same session.
        int failed = Array.IndexOf(run.Lines, "Authentication failed");
        int succeeded = Array.IndexOf(run.Lines, "Authentication successful");
        Assert.True(failed >= 0 && succeeded > failed, run.Describe());
        Assert.Single(run.With("Authentication failed"));
        Assert.NotEmpty(run.With("Score Added in LeaderBoard"));
        Assert.Equal("ok", IntegrityCheck());
        // The fresh database took scores, so the later sign-in was a working one.
        Assert.True(StoredBest() > 0);
    }
}
