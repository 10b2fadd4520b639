using System.Collections;
using System.Numerics;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.UI;

/// <summary>
/// The main menu: its opening animation (the path picture fills, then the play button grows,
/// then the buttons take input), the play action, the way home from the game-over screen, and
/// the reset of the run's scrolling background that every screen change calls.
/// It reads themes and screens through the stand-alone screen controller, never its own
/// inherited fields, and its creation step replaces the screen controller's.
/// </summary>
public sealed class MainMenu : CanvasController
{
    public static MainMenu? mainMenuInstance;

    public Image path = null!;
    public Image pathInner = null!;
    internal RectTransform playButton = null!;
    internal Button GamePlayBtn = null!;
    internal Image[] gamePlayBackgroundObjects = new Image[3];
    public Button changeUIButton = null!;
    public Button changeUIButtonLeft = null!;
    public int UIThemeCount;
    public RectTransform bgParentImage = null!;

    protected override void OnCreate()
    {
        if (mainMenuInstance == null || mainMenuInstance.IsDestroyed)
        {
            mainMenuInstance = this;
        }
        StartSequence(AnimatePath());
    }

    /// <summary>The path drawing: fills the path picture at 0.8 per second, then grows the button.</summary>
    public IEnumerator AnimatePath()
    {
        while (path.fillAmount < 1f)
        {
            float step = 0.8f * world.Time.deltaTime;
            path.fillAmount += step;
            pathInner.fillAmount += step;
            yield return Wait.Frame;
        }
        StartSequence(ButtonAnimation());
    }

    private IEnumerator ButtonAnimation()
    {
        while (true)
        {
            var s = playButton.localScale;
            if (s.X < 1f && s.Y < 1f)
            {
                float step = 2f * world.Time.deltaTime;
                playButton.localScale = new Vector3(s.X + step, s.Y + step, s.Z);
                yield return Wait.Frame;
                continue;
            }
            GamePlayBtn.interactable = true;
            changeUIButton.interactable = true;
            changeUIButtonLeft.interactable = true;
            this.Log("menu ready for input");
            yield break;
        }
    }

    /// <summary>The play button: themes the run's screens, closes the menu and starts a run.</summary>
    public void OnGamePlay()
    {
        var cc = CanvasController.instance!;
        if (cc.IsSliding)
        {
            // Cutting a theme slide short would leave both pages half way and the page
            // rectangles unswapped; the press is ignored until the slide has ended.
            return;
        }
        ResetBackGround();
        GamePlay.instance!.LoadAdUI();
        cc.LoadSoundUI();
        this.Prefs().SetInt(PreferenceKeys.themeCounter, cc.themeCounter);
        cc.ChangeGamePlayUI();
        cc.StopAllSequences();
        cc.Hide(this.ContainingScreen());
        StopAllSequences();
        cc.Show(cc._allScreens[1]._screen);
        cc.Show(cc._allScreens[2]._screen);
        GamePlay.instance.startGamePlay();
        Timer_Score.instance!.ClearTimer();
    }

    /// <summary>Home from the game-over screen.</summary>
    public void StartGameAgain()
    {
        var cc = CanvasController.instance!;
        ResetBackGround();
        cc.Hide(cc._allScreens[3]._screen);
        cc.Show(cc._allScreens[0]._screen);
        StartSequence(AnimatePath());
    }

    /// <summary>Puts the three background strips back one below the other, in the current theme.</summary>
    public void ResetBackGround()
    {
        var cc = CanvasController.instance!;
        float w = world.ScreenWidth, h = world.ScreenHeight;
        bgParentImage.offsetMax = new Vector2(bgParentImage.offsetMax.X, 0);
        bgParentImage.offsetMin = new Vector2(bgParentImage.offsetMin.X, 0);
        if (cc.themeCounter is >= 1 and <= 3)
        {
            UIThemeCount = cc.themeCounter - 1;
        }
        for (int i = 0; i < 3; i++)
        {
            var strip = gamePlayBackgroundObjects[i];
            strip.sprite = cc.UI[UIThemeCount].GamePlayBackGround;
            var r = strip.rectTransform;
            r.offsetMin = new Vector2(0, -h);
            r.offsetMax = new Vector2(w, 0);
            r.localPosition = Vector3.Zero;
        }
        gamePlayBackgroundObjects[1].rectTransform.localPosition = new Vector3(0, -h, 0);
        gamePlayBackgroundObjects[2].rectTransform.localPosition = new Vector3(0, -2 * h, 0);
    }
}
