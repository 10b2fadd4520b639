using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;

namespace Korvale.Tests.Game;

/// <summary>
/// The leaderboard read and the best stored on the device: the player's board entry raises the
/// stored best, never lowers it, and a stored best the board does not have is reported after
/// the sign-in.
/// </summary>
[Collection("World")]
public class BestScoreReadTests
{
    private const string NotOnBoard = "highscore not on leaderboard yet:- ";

    private static LeaderboardEntry? Entry(long board) => board == -1 ? null : new LeaderboardEntry("u1", "tester", board, 1);

    /// <param name="board">The player's score on the leaderboard; -1 for no entry.</param>
    [Theory]
    [InlineData(1068, 937, 1068, 1068)] // a best made offline: kept, and sent to the board
    [InlineData(300, -1, 300, 300)] // no entry yet: the stored best becomes the entry
    [InlineData(250, 300, 300, 0)] // a higher board score raises the stored best
    [InlineData(0, 937, 937, 0)] // a new machine gets the best back
    [InlineData(300, 300, 300, 0)] // in step: nothing to do
    [InlineData(0, -1, 0, 0)] // nothing anywhere
    [InlineData(300, 0x1_0000_0400L, 300, 0)] // a score no run can have: ignored, not cut to 1024
    [InlineData(300, 3_000_000_000L, 300, 0)] // nor turned negative
    public void TheReadAfterSignInRaisesTheStoredBestAndReportsAHigherOne(int stored, long board, int storedAfter, long reported)
    {
        using var g = new GameHarness(online: true, new Dictionary<string, int> { ["highscore"] = stored });
        g.Games.OwnEntry = Entry(board);
        g.Frames(6);
        Assert.Contains("Authentication successful", g.Log);
        Assert.Equal(1, g.Games.Loads);
        Assert.Equal(storedAfter, g.Prefs.GetInt("highscore", 0));
        Assert.Equal(reported == 0 ? [] : new[] { reported }, g.Games.Reported);
        if (reported != 0)
        {
            Assert.Equal([NotOnBoard + reported, "entered in addscore funtion in PlayGames Script", "Score Added in LeaderBoard"],
                g.Log.SkipWhile(l => !l.StartsWith(NotOnBoard, StringComparison.Ordinal)));
        }
        else
        {
            Assert.DoesNotContain(g.Log, l => l.StartsWith(NotOnBoard, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ALaterReadNeverLowersTheStoredBest()
    {
        using var g = new GameHarness(online: true, new Dictionary<string, int> { ["highscore"] = 500 });
        g.Games.OwnEntry = Entry(500);
        g.Frames(4);
        foreach (var (board, best) in new (long, int)[] { (420, 500), (0, 500), (-1, 500), (-3, 500), (0x1_0000_0007L, 500), (640, 640), (600, 640) })
        {
            g.Games.OwnEntry = Entry(board);
            Services.PlayGames.instance!.GetScore();
            g.Frames(1);
            Assert.Equal(best, g.Prefs.GetInt("highscore", 0));
        }
        // Reads outside a sign-in report nothing themselves.
        Assert.Empty(g.Games.Reported);
    }

    /// <summary>A run's new best is stored in the crash frame while the crash's own read is still
    /// out; the read then answers with the board's older score and must not undo the best.</summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, -1)]
    [InlineData(300, 250)]
    public void TheCrashReadDoesNotUndoTheBestTheCrashStored(int stored, long board)
    {
        using var g = new GameHarness(online: true, new Dictionary<string, int> { ["highscore"] = stored });
        g.Games.OwnEntry = Entry(board);
        g.StartRunFromMenu();
        g.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;
        g.TouchPlayer();
        g.Seconds(1.5);
        int reportsBefore = g.Games.Reported.Count;
        int loadsBefore = g.Games.Loads;
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(2).sceneObject);
        int score = g.Clock.myScore;
        Assert.True(score > 3, $"score {score}");
        g.Frames(3);
        Assert.Equal(loadsBefore + 1, g.Games.Loads);
        Assert.Equal(Math.Max(stored, score), g.Prefs.GetInt("highscore", 0));
        Assert.Equal(score > stored ? [score] : Array.Empty<long>(), g.Games.Reported.Skip(reportsBefore));
    }
}
