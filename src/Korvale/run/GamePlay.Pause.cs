using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Scoring;
using Korvale.UI;

namespace Korvale.Run;

public sealed partial class GamePlay
{
    /// <summary>The pause window: its panel [0], resume button [1] and home button [2].</summary>
    public Image[] PauseImages { get; set; } = new Image[3];
    public SceneObject PauseWindow { get; set; } = null!;
    public TextLabel PauseHeadText { get; set; } = null!;
    public Button PauseResume { get; set; } = null!;
    public Button PauseHome { get; set; } = null!;

    /// <summary>The hint shown once the pause window is closed: a touch on the sprite goes on.</summary>
    public SceneObject ResumeHint { get; set; } = null!;

    /// <summary>The live run is paused: from the pause until the touch that makes it live again.
    /// The path, the clock, the score and the speed ramp stand still meanwhile.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Frame step, before the scroll: a pause request or the back key pauses the live
    /// run; while paused, back closes the pause window (as its resume button does) and either
    /// key opens it again once it was closed.</summary>
    private void PauseKeys()
    {
        var input = world.Input;
        bool back = input.backPressed && DismissibleOverlays.FindOpen(world) == null;
        if (!input.pausePressed && !back)
        {
            return;
        }
        if (IsPaused)
        {
            if (!PauseWindow.activeSelf)
            {
                ResumeHint.SetActive(false);
                PauseWindow.SetActive(true);
            }
            else if (back)
            {
                ClosePauseWindow();
            }
            return;
        }
        if (PlayerMovement.touchStart && !PlayerMovement.playerDie)
        {
            PauseRun();
        }
    }

    /// <summary>Pauses the live run: it is no longer live (nothing scrolls), the run's clock
    /// holds its sequences where they are, the music stops and the pause window opens.</summary>
    public void PauseRun()
    {
        world.Services.Find<RunRecorder>()?.Pause();
        IsPaused = true;
        PlayerMovement.touchStart = false;
        Timer_Score.instance!.PauseTimer();
        CanvasController.instance!.sound.Stop();
        LoadPauseUI();
        PauseWindow.SetActive(true);
        this.Log("run paused at score:- " + ScoreText.Of(Timer_Score.instance.myScore));
    }

    /// <summary>The pause window's resume button: the window closes and the run waits for a
    /// touch on the sprite.</summary>
    public void ClosePauseWindow()
    {
        PauseWindow.SetActive(false);
        ResumeHint.SetActive(true);
        this.Log("pause window closed: the run goes on at a touch on the sprite");
    }

    /// <summary>True when a touch makes the paused run live again: the window is closed and the
    /// finger goes down on the sprite (the player's other touch rules apply as well).</summary>
    internal bool ResumesWith(Touch t, PlayerMovement player) =>
        !PauseWindow.activeSelf && t.phase == TouchPhase.Began && player.IsUnder(t.position);

    /// <summary>The paused run is live again from this frame: the clock goes on from where it
    /// stood, and the music from its start.</summary>
    internal void ResumeRun()
    {
        world.Services.Find<RunRecorder>()?.Resume();
        IsPaused = false;
        ResumeHint.SetActive(false);
        Timer_Score.instance!.ResumeTimer();
        this.Log("run resumed at score:- " + ScoreText.Of(Timer_Score.instance.myScore));
        var cc = CanvasController.instance!;
        if (cc.isSoundPlay)
        {
            cc.sound.Play();
        }
    }

    /// <summary>The pause window's home button: the run ends with the score it had, settled as
    /// at a crash (the best, the leaderboard, the recording), and the game goes to the menu as
    /// a game over does, without the game-over screen.</summary>
    public void LeavePausedRun()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        PauseWindow.SetActive(false);
        ResumeHint.SetActive(false);
        var clock = Timer_Score.instance!;
        clock.QuitTimer();
        world.Services.Find<RunRecorder>()?.End(clock.myScore);
        this.Log("paused run left at score:- " + ScoreText.Of(clock.myScore));
        ClearRun();
        MainMenu.mainMenuInstance!.StartGameAgain();
    }

    /// <summary>Themes the pause window in the current theme, like the revive offer.</summary>
    private void LoadPauseUI()
    {
        int n = CanvasController.instance!.themeCounter;
        if (n is < 1 or > 3)
        {
            return;
        }
        var r = UI[n - 1];
        PauseImages[0].sprite = r.AdPopUp;
        PauseImages[0].color = UIScriptableObjects.Opaque(r.AdPopUpBox);
        PauseHeadText.color = UIScriptableObjects.Opaque(r.adTextColor);
        PauseImages[1].sprite = r.leaderboardOkButtonUI;
        PauseImages[1].color = UIScriptableObjects.Opaque(r.leaderBoardOkBox);
        PauseImages[2].sprite = r.AdNo;
    }
}
