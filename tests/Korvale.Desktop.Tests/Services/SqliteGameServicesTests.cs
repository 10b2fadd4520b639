/*
 * Exercises the SQLite-backed leaderboard service: signing in, storing best scores, ranking, and
 * the screen that shows them. BoardHarness creates the clients and wraps the callback calls, and
 * the ServiceWorld it owns supplies the folder, the log and the frames. A client must sign in
 * before it reports or reads, and clients of one test see each other's scores. The failure tests
 * damage the database file, point to a missing folder or hold a lock from a second connection,
 * then check the result and the log.
 */
using System.Diagnostics;
using System.Numerics;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Platform;
using Microsoft.Data.Sqlite;

namespace Korvale.Desktop.Tests.Services;

public sealed class SqliteGameServicesTests : IDisposable
{
    private const string Board = BoardHarness.Board;
    private readonly BoardHarness _board = new();
    /// <summary>
    /// Borrowed from the harness, whose field initializer runs before the constructor body; this
    /// class disposes only the harness.
    /// </summary>
    private readonly ServiceWorld _w;

    public SqliteGameServicesTests() => _w = _board.W;

    public void Dispose() => _board.Dispose();

    private SqliteGameServices Client(string player, string? dataDir = null) => _board.Client(player, dataDir);

    /// <summary>
    /// The result is nullable, and null fails Assert.True as well as Assert.False, so a missing
    /// answer cannot pass for a refusal.
    /// </summary>
    private bool? SignIn(SqliteGameServices client) => _board.SignIn(client);

    private bool? Report(SqliteGameServices client, long score) => _board.Report(client, score);

    private LeaderboardEntry? Own(SqliteGameServices client) => _board.Own(client);

    /// <summary>
    /// A later, lower score must not replace a higher one: 120, 300, 250 leaves 300. The zero row
    /// shows that a score of 0 still makes an entry, with rank 1.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 120, 300, 250 }, 300)]
    [InlineData(new long[] { int.MaxValue, 1 }, int.MaxValue)]
    [InlineData(new long[] { 0, 0 }, 0)]
    public void EachPlayerKeepsTheirBestScore(long[] reports, long best)
    {
        var client = Client("Ada");
        Assert.True(SignIn(client));
        Assert.True(client.IsSignedIn);
        foreach (long score in reports)
        {
            Assert.True(Report(client, score));
        }
        var own = Own(client);
        Assert.NotNull(own);
        Assert.Equal(best, own.Score);
        Assert.Equal(1, own.Rank);
        Assert.Equal("Ada", own.UserName);
        Assert.Equal(client.LocalUserId, own.UserId);
    }

    [Fact]
    public void TheOwnEntryCarriesTheRankAmongAllPlayersAndNoEntryReadsAsNull()
    {
        var ada = Client("Ada");
        var bo = Client("Bo");
        var cy = Client("Cy");
        SignIn(ada);
        SignIn(bo);
        SignIn(cy);
        // Signed in but without a score yet, which reads as null and not as an entry of 0.
        Assert.Null(Own(ada));
        Report(ada, 200);
        Report(bo, 900);
        Report(cy, 200);
        // With 900, 200 and 200 the rank is one more than the number of higher scores: Bo is 1,
        // Ada and Cy are both 2.
        Assert.Equal(2, Own(ada)!.Rank);
        Assert.Equal(2, Own(cy)!.Rank); // a tie shares the rank
        Assert.Equal(1, Own(bo)!.Rank);
        // The same player on a later launch finds the same entry.
        var again = Client("Ada");
        SignIn(again);
        Assert.Equal(200, Own(again)!.Score);
    }

    [Fact]
    public void WithoutSignInNothingIsStoredOrRead()
    {
        var client = Client("Ada");
        Assert.False(Report(client, 10));
        Assert.Null(Own(client));
        Assert.Contains(_w.Log, l => l.Contains("no player is signed in", StringComparison.Ordinal));
    }

    [Fact]
    public void NamesReachTheDatabaseOnlyAsValues()
    {
        // The quote and bracket would end a string literal if the name were pasted into the SQL.
        // The name must come back unchanged both from the own entry and on the screen, which also
        // shows that the table is still there.
        const string name = "Bob'); DROP TABLE scores;--";
        var client = Client(name);
        SignIn(client);
        Report(client, 42);
        Assert.Equal(name, Own(client)!.UserName);
        client.ShowLeaderboardUI();
        var screen = Assert.Single(_w.RootsWith<LeaderboardScreen>());
        Assert.Equal(name, screen.Rows[0].PlayerName);
    }

    [Fact]
    public void ADamagedFileIsSetAsideSignInFailsAndTheNextSignInStartsAfresh()
    {
        var path = Path.Combine(_w.Folder, SqliteGameServices.FileName);
        var junk = new byte[8192];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(path, junk);

        var client = Client("Ada");
        Assert.False(SignIn(client));
        Assert.False(client.IsSignedIn);
        string aside = Assert.Single(Directory.GetFiles(_w.Folder, SqliteGameServices.FileName + ".damaged-*"));
        // The set-aside copy must match byte for byte, so that nothing of the player's file is
        // lost.
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Single(_w.Log, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The same client object recovers: the damaged file is out of the way, so this sign-in can
        // begin with a new database.
        Assert.True(SignIn(client));
        Assert.True(Report(client, 77));
        Assert.Equal(77, Own(client)!.Score);
    }

    [Fact]
    public void AMissingDataFolderFailsSignInWithOneLogLine()
    {
        var client = Client("Ada", _w.In("no", "such", "folder"));
        Assert.False(SignIn(client));
        Assert.Single(_w.Log, l => l.Contains("cannot use", StringComparison.Ordinal) && l.Contains("sign-in failed", StringComparison.Ordinal));
        // Checks the topmost missing folder, so that not even a part of the path may have been
        // created.
        Assert.False(Directory.Exists(_w.In("no")));
    }

    [Fact]
    public void ALockedDatabaseFailsQuicklyAndWorksOnceReleased()
    {
        var client = Client("Ada");
        Assert.True(SignIn(client));
        // Without pooling, disposing the connection really closes the file instead of keeping the
        // handle in a pool.
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = client.DatabasePath, Pooling = false }.ToString());
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // The open exclusive transaction keeps other connections from writing until it is
            // rolled back.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        var clock = Stopwatch.StartNew();
        bool? signedIn = null, reported = null;
        // Called on the client directly so that the clock measures how long the call itself holds
        // up its thread, apart from any frames stepped for the answer.
        client.SignIn(ok => signedIn = ok);
        long signInMs = clock.ElapsedMilliseconds;
        clock.Restart();
        client.ReportScore(10, Board, ok => reported = ok);
        long reportMs = clock.ElapsedMilliseconds;
        // Only the sign-in answer is waited for; the report's answer must have arrived by then
        // too, since a null would fail its assertion.
        Assert.True(_w.StepUntil(() => signedIn != null));
        Assert.False(signedIn);
        Assert.False(reported);
        Assert.InRange(signInMs, 0, 700);
        Assert.InRange(reportMs, 0, 700);
        Assert.Contains(_w.Log, l => l.Contains("is locked by another program", StringComparison.Ordinal));

        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // The client that was refused must work again once the lock is gone, without being created
        // anew.
        Assert.True(SignIn(client));
        Assert.True(Report(client, 10));
    }

    [Fact]
    public void TheLeaderboardScreenShowsTheTopTenAndTheOwnRank()
    {
        SqliteGameServices? me = null;
        // Twelve players score 100 to 1200. P3 has 100 * 4 = 400 with eight players above it, so
        // it is ninth and still among the ten rows, which end at 300.
        for (int i = 0; i < 12; i++)
        {
            var c = Client("P" + i);
            SignIn(c);
            Report(c, 100 * (i + 1));
            if (i == 3)
            {
                me = c;
            }
        }
        me!.ShowLeaderboardUI();
        var screen = Assert.Single(_w.RootsWith<LeaderboardScreen>());
        Assert.True(screen.IsOpen);
        Assert.Same(screen, me.OpenScreen);
        Assert.Equal(LeaderboardScreen.RowCount, screen.Rows.Count);
        Assert.Equal(Enumerable.Range(1, 10), screen.Rows.Select(r => r.Rank));
        Assert.Equal(1200, screen.Rows[0].Score);
        Assert.Equal("P3", Assert.Single(screen.Rows, r => r.IsOwn).PlayerName);
        Assert.Equal("Your rank: #9 of 12  ·  best 400", screen.Summary);
        Assert.True(screen.sceneObject.survivesSceneLoad);
        // (360, 640) is the centre of the 720 x 1280 world, so the open screen must cover the
        // middle for input.
        Assert.True(_w.World.Ui.IsOverWidget(new Vector2(360, 640)));
        var overlay = Assert.IsAssignableFrom<IDismissibleOverlay>(screen);
        Assert.True(overlay.IsOpen);
    }

    [Theory]
    [InlineData("esc")]
    [InlineData("click")]
    [InlineData("dismiss")]
    public void TheLeaderboardScreenClosesByEscAClickOrCode(string how)
    {
        var client = Client("Ada");
        SignIn(client);
        Report(client, 5);
        client.ShowLeaderboardUI();
        _w.Frames(1);
        var screen = Assert.Single(_w.RootsWith<LeaderboardScreen>());
        switch (how)
        {
            case "esc":
                _w.PressBack();
                break;
            case "click":
                _w.ClickAt(new Vector2(30, 30));
                break;
            default:
                screen.Dismiss();
                break;
        }
        // One more frame lets the closing take effect before the roots are searched; RootsWith
        // leaves out destroyed ones.
        _w.Frames(1);
        Assert.False(screen.IsOpen);
        Assert.Empty(_w.RootsWith<LeaderboardScreen>());
        Assert.Null(client.OpenScreen);
    }

    [Fact]
    public void TheScreenSaysSoWhenTheScoresCannotBeRead()
    {
        var client = Client("Ada");
        SignIn(client);
        Report(client, 5);
        // The lock is taken after a score was stored, so empty rows can only mean a failed read.
        // Both using declarations end with the method, before the harness is disposed.
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = client.DatabasePath, Pooling = false }.ToString());
        holder.Open();
        using var begin = holder.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        client.ShowLeaderboardUI();
        var screen = Assert.Single(_w.RootsWith<LeaderboardScreen>());
        Assert.Empty(screen.Rows);
        Assert.Equal("Your rank is not available", screen.Summary);
    }
}
