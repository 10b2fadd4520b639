using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class PauseTests
{
    /// <summary>A live run whose player cannot crash (its body is off), after the touch.</summary>
    private static GameHarness LiveRun(bool online = false, Dictionary<string, int>? prefs = null)
    {
        var h = new GameHarness(online, prefs);
        h.StartRunFromMenu();
        h.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;
        h.TouchPlayer();
        return h;
    }

    private static void Press(GameHarness h, string key)
    {
        if (key == "P")
        {
            h.World.Input.PushPause();
        }
        else
        {
            h.World.Input.PushBack();
        }
        h.Frames(1);
    }

    /// <summary>Closes the pause window and puts the finger down on the sprite (it stays down).</summary>
    private static void ResumeOnSprite(GameHarness h)
    {
        h.Click(h.Play.PauseResume);
        h.Finger(PointerEventKind.Down, h.ScreenOf(h.Play.TempPlayer!.transform.position));
        h.Frames(1);
    }

    private readonly record struct RunState(float PathY, float Elapsed, int Score, float Speed, string Clock);

    private static RunState StateOf(GameHarness h) =>
        new(h.Play.path.transform.position.Y, h.Clock.elapsedTime, h.Clock.scoreCount, h.Play.pathSpeed, h.Clock.timeCounter.text);

    [Theory]
    [InlineData("P")]
    [InlineData("Esc")]
    public void A_pause_stops_the_path_the_clock_the_score_and_the_ramp_which_go_on_from_there(string key)
    {
        using var h = LiveRun();
        // 4.9 s into the run: the first step of the ramp is a tenth of a second away.
        h.Seconds(4.9);
        Assert.Equal(1.0f, h.Play.pathSpeed);
        Press(h, key);
        Assert.True(h.Play.IsPaused);
        Assert.True(h.Play.PauseWindow.activeSelf);
        Assert.False(PlayerMovement.touchStart);
        var paused = StateOf(h);
        Assert.Equal(49, paused.Score);

        // Twelve seconds paused: two ramp steps, 120 points and the clock's seconds would have passed.
        for (int i = 0; i < 720; i++)
        {
            h.Frames(1);
            Assert.Equal(paused, StateOf(h));
        }

        ResumeOnSprite(h);
        Assert.False(h.Play.IsPaused);
        Assert.True(PlayerMovement.touchStart);
        // The ramp kept what was left of its wait, the score counter its tenth.
        h.Seconds(0.05);
        Assert.Equal(1.0f, h.Play.pathSpeed);
        h.Seconds(0.1);
        Assert.Equal(1.2f, h.Play.pathSpeed, 4);
        Assert.InRange(h.Clock.scoreCount, 50, 51);
        Assert.InRange(h.Clock.elapsedTime, paused.Elapsed + 0.14f, paused.Elapsed + 0.17f);
        Assert.True(h.Play.path.transform.position.Y < paused.PathY);
    }

    [Fact]
    public void Resuming_needs_the_window_closed_and_a_finger_put_down_on_the_sprite()
    {
        using var h = LiveRun();
        h.Seconds(1);
        Press(h, "P");
        var sprite = h.ScreenOf(h.Play.TempPlayer!.transform.position);
        float pathY = h.Play.path.transform.position.Y;

        // On the sprite while the window is open: nothing.
        h.Finger(PointerEventKind.Down, sprite);
        h.Frames(1);
        h.Finger(PointerEventKind.Up, sprite);
        h.Frames(1);
        Assert.True(h.Play.IsPaused);

        h.Click(h.Play.PauseResume);
        Assert.False(h.Play.PauseWindow.activeSelf);
        Assert.True(h.Play.ResumeHint.activeSelf);

        // Beside the sprite, and a drag that began there and moves onto it: still paused.
        var beside = sprite + new Vector2(120, 0);
        h.Finger(PointerEventKind.Down, beside);
        h.Frames(1);
        h.Finger(PointerEventKind.Move, sprite);
        h.Frames(5);
        h.Finger(PointerEventKind.Up, sprite);
        h.Frames(30);
        Assert.True(h.Play.IsPaused);
        Assert.False(PlayerMovement.touchStart);
        Assert.Equal(pathY, h.Play.path.transform.position.Y);

        // Down on the sprite: live again, and the sprite keeps that touch's offset.
        var onEdge = sprite + new Vector2(10, 0);
        h.Finger(PointerEventKind.Down, onEdge);
        h.Frames(1);
        Assert.False(h.Play.IsPaused);
        Assert.False(h.Play.ResumeHint.activeSelf);
        Assert.True(PlayerMovement.touchStart);
        // 10 px at 128 px a world unit.
        Assert.Equal(10f / 128f, h.Play.TempPlayer!.GetComponent<PlayerMovement>()!.deltaX, 3);
        h.Frames(2);
        Assert.True(h.Play.path.transform.position.Y < pathY);
    }

    public enum RunStage
    {
        BeforeTheFirstTouch,
        Live,
        ReviveOffer,
        RevivedBeforeTheTouch,
    }

    [Theory]
    [InlineData(RunStage.BeforeTheFirstTouch, "P")]
    [InlineData(RunStage.BeforeTheFirstTouch, "Esc")]
    [InlineData(RunStage.Live, "P")]
    [InlineData(RunStage.Live, "Esc")]
    [InlineData(RunStage.ReviveOffer, "P")]
    [InlineData(RunStage.ReviveOffer, "Esc")]
    [InlineData(RunStage.RevivedBeforeTheTouch, "P")]
    [InlineData(RunStage.RevivedBeforeTheTouch, "Esc")]
    public void Only_a_live_run_pauses_and_Esc_keeps_its_other_meanings(RunStage stage, string key)
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.Frames(5);
        if (stage != RunStage.BeforeTheFirstTouch)
        {
            h.TouchPlayer();
            h.Frames(30);
        }
        if (stage is RunStage.ReviveOffer or RunStage.RevivedBeforeTheTouch)
        {
            h.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(h.Play.path.transform.GetChild(3).sceneObject);
            Assert.True(h.Play.AdWindow.activeSelf);
        }
        if (stage == RunStage.RevivedBeforeTheTouch)
        {
            h.Click(h.Play.yesButtonAd);
            h.Ads.ShowListener!.OnAdShowComplete("korvale-rewarded", AdsShowCompletionState.COMPLETED);
            h.Frames(2);
            Assert.True(h.Play.TapToPlay.activeSelf);
        }

        Press(h, key);

        Assert.Equal(stage == RunStage.Live, h.Play.IsPaused);
        Assert.Equal(stage == RunStage.Live, h.Play.PauseWindow.activeSelf);
        // Esc on the offer is still its "No thanks"; P leaves the offer open.
        if (stage == RunStage.ReviveOffer)
        {
            Assert.Equal(key == "P", h.Play.AdWindow.activeSelf);
            Assert.Equal(key == "Esc", h.Play.gameOver.activeSelf);
        }
    }

    [Fact]
    public void While_paused_Esc_closes_the_window_as_resume_does_and_either_key_opens_it_again()
    {
        using var h = LiveRun();
        h.Seconds(1);
        Press(h, "P");
        Press(h, "P");
        Assert.True(h.Play.PauseWindow.activeSelf);
        Press(h, "Esc");
        Assert.False(h.Play.PauseWindow.activeSelf);
        Assert.True(h.Play.ResumeHint.activeSelf);
        Assert.True(h.Play.IsPaused);
        Press(h, "P");
        Assert.True(h.Play.PauseWindow.activeSelf);
        Assert.False(h.Play.ResumeHint.activeSelf);
        Press(h, "Esc");
        Press(h, "Esc");
        Assert.True(h.Play.PauseWindow.activeSelf);
        Assert.True(h.Play.IsPaused);
        // The menu's quit question never opened: back belonged to the pause.
        Assert.False(h.World.FindObject("Quit Window")?.activeSelf ?? false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_ends_the_paused_run_with_its_score_as_the_best_and_goes_to_the_menu(bool online)
    {
        using var h = LiveRun(online, new Dictionary<string, int> { ["highscore"] = 20 });
        var recorder = h.World.Services.Get<RunRecorder>();
        h.Seconds(3);
        Press(h, "P");
        int score = h.Clock.myScore;
        Assert.True(score > 20);
        h.Seconds(2);

        h.Click(h.Play.PauseHome);

        var screens = h.Canvas._allScreens;
        Assert.True(screens[0]._screen.enabled);
        Assert.False(screens[2]._screen.enabled);
        Assert.False(screens[3]._screen.enabled);
        Assert.False(h.Play.IsPaused);
        Assert.False(h.Play.PauseWindow.activeSelf);
        Assert.True(h.Play.TempPlayer!.IsDestroyed);
        Assert.Equal(0, h.Play.path.transform.childCount);
        Assert.Equal(score, h.Prefs.GetInt("highscore", 0));
        Assert.Equal(score, recorder.Last!.Outcome.Score);
        Assert.Single(recorder.Last.Outcome.Pauses);
        Assert.Empty(recorder.Last.Outcome.Resumes);
        // The recording runs to the frame of the home button's click, two seconds after the pause.
        Assert.InRange(recorder.Last.FrameCount - 1 - recorder.Last.Outcome.Pauses[0], 120, 124);

        // Nothing of the clock goes on, and no game-over screen comes later.
        h.Seconds(3);
        Assert.Equal(online, h.Games.Reported.Contains(score));
        Assert.Equal(score, h.Clock.myScore);
        Assert.False(screens[3]._screen.enabled);
        Assert.Equal(0, Korvale.Run.GamePlay.reviewCount);

        // The next run starts as any.
        h.StartRunFromMenu();
        h.TouchPlayer();
        Assert.True(PlayerMovement.touchStart);
        Assert.False(h.Play.IsPaused);
        Assert.Equal("00:00", h.Clock.timeCounter.text);
    }
}
