using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>
/// The back key (Esc on the desktop): closes an open message window or the quit question;
/// on the revive offer it answers "No thanks"; on the main menu it asks whether to quit; on the
/// game-over screen it goes home. A live or paused run takes it for its pause (GamePlay); before
/// the first touch of a run it does nothing. Overlays drawn by the platform services answer it themselves.
/// </summary>
public sealed class BackNavigation : Component
{
    public SceneObject QuitWindow { get; set; } = null!;
    public Button QuitYes { get; set; } = null!;
    public Button QuitNo { get; set; } = null!;

    /// <summary>The revive offer's "No thanks".</summary>
    public Button OfferNo { get; set; } = null!;

    protected override void OnFirstFrame()
    {
        QuitYes.onClick.AddListener(Quit);
        QuitNo.onClick.AddListener(() => QuitWindow.SetActive(false));
    }

    protected override void OnFrame()
    {
        if (!world.Input.backPressed || DismissibleOverlays.FindOpen(world) != null)
        {
            return;
        }
        if (GamePlay.instance is { } gp && (gp.IsPaused || (PlayerMovement.touchStart && !PlayerMovement.playerDie)))
        {
            return;
        }
        if (OfferNo.IsClickable)
        {
            OfferNo.Click();
            return;
        }
        var cc = CanvasController.instance!;
        if (QuitWindow.activeSelf)
        {
            QuitWindow.SetActive(false);
            return;
        }
        for (int k = 0; k < cc.LeaderboardWindow.Length; k++)
        {
            if (cc.LeaderboardWindow[k].activeSelf)
            {
                cc.LeaderboardWindow[k].SetActive(false);
                return;
            }
        }
        if (cc._allScreens[0]._screen.enabled)
        {
            QuitWindow.SetActive(true);
            this.Log("asking whether to quit");
        }
        else if (cc._allScreens[3]._screen.enabled)
        {
            MainMenu.mainMenuInstance!.StartGameAgain();
        }
    }

    private void Quit()
    {
        this.Log("quit from the main menu");
        world.Services.Find<IAppLifetime>()?.Quit();
    }
}
