/*
 * Checks the game-over board: the medal bounds, the best score shown, the themed medal picture and
 * what a replay leaves behind. Apart from the medal bounds, the tests start from AtGameOver, which
 * ends a real run, overwrites its scores and fills the board again. They then read the outcome
 * through Label, the sprites or the log. The harness fills class-wide controller slots, so each
 * one is disposed at the end of its test.
 */
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class GameOverTests
{
    /// <summary>
    /// The scores sit on both sides of a bound, as 499 and 500 do, so an off-by-one in a comparison
    /// shows; below 100 the label is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(99, "")]
    [InlineData(100, "Bronze")]
    [InlineData(499, "Bronze")]
    [InlineData(500, "Silver")]
    [InlineData(999, "Silver")]
    [InlineData(1000, "Gold")]
    [InlineData(250000, "Gold")]
    public void MedalBoundsBelongToTheHigherMedal(int score, string label) =>
        Assert.Equal(label, GameOverController.Medal(score).label);

    private static GameHarness AtGameOver(bool online, int stored, int best, int score, int theme = 1)
    {
        var g = new GameHarness(online, new Dictionary<string, int> { ["highscore"] = stored, ["themeCounter"] = theme });
        g.StartRunFromMenu();
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(1).sceneObject);
        // These 126 frames carry the ended run through to its game-over screen. The scores are set
        // only afterwards, so nothing settled on the way can replace them.
        g.Seconds(2.1);
        g.Clock.bestScore = best;
        g.Clock.myScore = score;
        g.Prefs.SetInt("highscore", stored);
        // Leaves only the lines of the SetScoreBoard call below, which the tests read from the end
        // of the log.
        g.Log.Clear();
        GameOverController.instance!.SetScoreBoard();
        return g;
    }

    /// <summary>
    /// Any name but "Best" and "Score", such as "Medal Name", falls through to the medal label.
    /// </summary>
    private static string Label(GameHarness g, string name)
    {
        var c = GameOverController.instance!;
        return (name switch { "Best" => c.best, "Score" => c.score, _ => c.medalType }).text;
    }

    /// <summary>
    /// The tie of 150 and 150 expects the "lower" message, so online the settled score must be
    /// strictly greater to count as highest.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 150, "150", "Internet working but new score is highest then leaderboard")]
    [InlineData(true, 150, 150, "150", "Internet working but new score is lower then leaderboard")]
    [InlineData(true, 300, 0, "300", "Internet working but new score is lower then leaderboard")]
    [InlineData(false, 120, 150, "150", "Else")]
    [InlineData(false, 300, 0, "300", "Else")]
    public void BestShownIsTheLargerOfStoredAndSettled(bool online, int stored, int best, string shown, string lastLine)
    {
        using var g = AtGameOver(online, stored, best, score: 42);
        Assert.Equal(shown, Label(g, "Best"));
        Assert.Equal("42", Label(g, "Score"));
        Assert.Equal(lastLine, g.Log[^1]);
        if (online)
        {
            Assert.Equal($"Score Game over :- Temp score {stored}     current == {best}", g.Log[^2]);
        }
        else
        {
            Assert.Equal(new[] { "internet not working from game over", $"Timer_Score.instance.bestScore:- {best}", "Else" }, g.Log.TakeLast(3));
        }
    }

    [Fact]
    public void MedalPictureComesFromTheCurrentTheme()
    {
        using var g = AtGameOver(false, 0, 0, score: 640, theme: 3);
        // Themes are stored counting from 1, so theme 3 is entry 2 of the UI array.
        Assert.Same(g.Canvas.UI[2].silver, GameOverController.instance!.img.sprite);
        Assert.Equal("Silver", Label(g, "Medal Name"));
    }

    [Fact]
    public void ReplayStartsANewRunWithTheOldBoardStillFilled()
    {
        using var g = AtGameOver(false, 0, 0, score: 120);
        g.Click(g.World.FindObject("Replay")!.GetComponent<Button>()!);
        var screens = g.Canvas._allScreens;
        Assert.False(screens[3]._screen.enabled);
        Assert.True(screens[2]._screen.enabled);
        Assert.True(screens[1]._screen.enabled);
        Assert.Equal("0", g.Clock.scoreCounter.text);
        Assert.Equal("Bronze", Label(g, "Medal Name"));
        Assert.True(g.Until(() => g.Play.TempPlayer is { IsDestroyed: false }));
        Assert.Equal(8, g.Play.path.transform.childCount);
    }
}
