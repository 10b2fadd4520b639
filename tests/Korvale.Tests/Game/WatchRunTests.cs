/*
 * Drives the whole game through GameHarness to check the button that hands a finished run to a
 * viewer. CrashToGameOver ends a run by a forced contact, after which the recorder's last
 * recording is compared with what FakeRunViewer was given. The second test registers no viewer and
 * expects the button to be inactive, though the run was still recorded.
 */
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Recording;
using Korvale.Run;
using Korvale.Tests.Game.Fakes;

namespace Korvale.Tests.Game;

[Collection("World")]
public class WatchRunTests
{
    /// <summary>Plays a run from the menu into the edge and on to the game-over screen.</summary>
    private static void CrashToGameOver(GameHarness g)
    {
        // Screen 3 is the game-over screen. If it is still up from an earlier run, the next one
        // starts with its replay button, so a test can call this twice in a row.
        if (g.Canvas._allScreens[3]._screen.enabled)
        {
            g.Click(GameOverController.instance!.replay);
        }
        else
        {
            g.StartRunFromMenu();
        }
        Assert.True(g.Until(() => g.Play.TempPlayer is { IsDestroyed: false }));
        g.TouchPlayer();
        g.Seconds(1.5);
        // Reporting the contact directly ends the run without waiting for the player to steer into
        // something.
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(1).sceneObject);
        Assert.True(g.Until(() => g.Canvas._allScreens[3]._screen.enabled), "no game-over screen");
    }

    private static Button WatchButton(GameHarness g) => g.World.FindObject("Watch")!.GetComponent<Button>()!;

    [Fact]
    public void The_watch_button_hands_the_viewer_the_run_just_finished()
    {
        using var g = new GameHarness();
        var viewer = new FakeRunViewer();
        g.World.Services.Register<Korvale.Platform.IRunViewer>(viewer);
        var recorder = g.World.Services.Get<RunRecorder>();

        CrashToGameOver(g);
        Assert.True(WatchButton(g).IsClickable);
        g.Click(WatchButton(g));
        var first = Assert.Single(viewer.Watched);
        Assert.Same(recorder.Last, first);
        Assert.Equal(g.Clock.myScore, first.Outcome.Score);
        Assert.True(first.Outcome.Score > 0);
        Assert.True(g.Canvas._allScreens[3]._screen.enabled, "watching leaves the game-over screen up");

        CrashToGameOver(g);
        g.Click(WatchButton(g));
        Assert.Equal(2, viewer.Watched.Count);
        Assert.Same(recorder.Last, viewer.Watched[1]);
        Assert.NotSame(first, viewer.Watched[1]);
        // If the first run started at frame 100 and had 50 frames, its last frame was 149, so the
        // second must start at 150 or later.
        Assert.True(viewer.Watched[1].Start.Frame > first.Start.Frame + first.FrameCount - 1);
    }

    [Fact]
    public void Without_a_viewer_the_game_over_screen_has_no_watch_button()
    {
        using var g = new GameHarness();
        CrashToGameOver(g);
        Assert.NotNull(g.World.Services.Get<RunRecorder>().Last);
        Assert.False(WatchButton(g).IsClickable);
        Assert.False(WatchButton(g).sceneObject.activeInHierarchy);
    }
}
