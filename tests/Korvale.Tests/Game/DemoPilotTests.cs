/*
 * Lets the demo pilot play the real game and checks that it gets through runs, crashes, replays
 * and open windows by itself. Play steps a seeded world, feeds each frame to a recorder and
 * returns its report; the other tests drive the harness directly, to put the pilot into a state it
 * did not bring about.
 */
using Korvale.Demo;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class DemoPilotTests
{
    /// <summary>
    /// The limit is in game time, not real time, and reaching stopAtSpeed ends the play early. The
    /// report is read after the harness is disposed. A fault in the world fails the test whatever
    /// the report says.
    /// </summary>
    private static DemoReport Play(PilotSkill skill, double seconds, int seed = 3, float stopAtSpeed = float.MaxValue)
    {
        using var h = new GameHarness(seed: seed);
        DemoPilot.Attach(h.World, skill);
        var recorder = new DemoRecorder(h.World);
        while (h.World.Time.time < seconds && recorder.Report.MaxPathSpeed < stopAtSpeed)
        {
            h.World.Step(GameHarness.Dt);
            recorder.AfterFrame();
        }
        recorder.Finish(h.Prefs.GetInt("highscore", 0));
        Assert.Empty(h.World.Faults);
        return recorder.Report;
    }

    [Fact]
    public void TheGoodPilotPlaysRunsAndCrashesWithEightPiecesAlive()
    {
        var r = Play(PilotSkill.Good, 600);
        Assert.True(r.Runs >= 2, $"runs {r.Runs}");
        Assert.True(r.Crashes >= 1);
        // Lowest and highest being equal means each recorded count was eight.
        Assert.Equal(8, r.PiecesMin);
        Assert.Equal(8, r.PiecesMax);
        Assert.True(r.BestScore > 100, $"best {r.BestScore}");
    }

    [Fact]
    public void ThePerfectPilotPassesSixtyUnitsASecondWithEightPiecesAlive()
    {
        // Speed starts at 1 and gains 0.2 every five seconds, so it first passes 60.5 after 298
        // steps, about 1490 seconds of play. The limit of 2000 leaves room for that.
        var r = Play(PilotSkill.Perfect, 2000, seed: 5, stopAtSpeed: 60.5f);
        Assert.Equal(0, r.Crashes);
        Assert.Equal(1, r.Runs);
        Assert.True(r.MaxPathSpeed > 60f, $"speed {r.MaxPathSpeed}");
        Assert.Equal(8, r.PiecesMin);
        Assert.Equal(8, r.PiecesMax);
    }

    [Fact]
    public void ThePilotGivenTheControlsBackAfterAnotherHandLiftedItsFingerStartsARun()
    {
        using var g = new GameHarness(seed: 4);
        var pilot = DemoPilot.Attach(g.World, PilotSkill.Good);
        // Both flags are static, so they tell of the current run whichever player object exists.
        static bool Live() => PlayerMovement.touchStart && !PlayerMovement.playerDie;
        Assert.True(g.Until(Live), "the pilot never started a run");

        // Another hand takes the controls while the pilot's finger is on the player, lifts
        // that finger, ends the run and presses replay: the new run waits for a touch.
        pilot.enabled = false;
        g.Finger(PointerEventKind.Up, g.ScreenOf(g.Play.TempPlayer!.transform.position));
        g.Frames(1);
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(1).sceneObject);
        Assert.True(g.Until(() => g.Canvas._allScreens[3]._screen.enabled, 600), "no game over");
        g.Click(GameOverController.instance!.replay);
        Assert.True(g.Until(() => PlayerMovement.instance is { IsDestroyed: false } && g.Play.TempPlayer != null));
        // The new run must be waiting for a touch here, or the last check would pass without the
        // pilot doing anything.
        Assert.False(Live());

        pilot.enabled = true;
        Assert.True(g.Until(Live, 30 * 60), "the pilot never touched the player of the new run");
    }

    [Fact]
    public void ThePilotClosesAnUpdateOfferLeftOpenInTheWindowOfTheThemeBeforeASlide()
    {
        using var g = new GameHarness(online: true);
        g.Device.AppVersion = "1.3";
        g.Config.Values["ApkVersion"] = 1.4f;
        g.Config.Complete();
        var cc = g.Canvas;
        Assert.True(cc.LeaderboardWindow[0].activeSelf);
        // The update offer, opened because 1.4 is above the device's 1.3, shows no OK button, so
        // the pilot cannot close it the way it would a plain message.
        Assert.False(cc.theme1Btn[0].activeSelf);
        Assert.True(g.Until(() => g.Menu.GamePlayBtn.interactable));
        cc.ChangeUI();
        Assert.True(g.Until(() => !cc.IsSliding, 60));
        // The counter now names window 1 while the offer is still in window 0, so looking only at
        // the current theme's window would miss it.
        Assert.Equal(1, cc.leaderBoardCounter);

        DemoPilot.Attach(g.World, PilotSkill.Good);
        Assert.True(g.Until(() => PlayerMovement.touchStart, 30 * 60), "the pilot never got past the offer");
        Assert.False(cc.LeaderboardWindow[0].activeSelf);
    }
}
