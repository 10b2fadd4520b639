using Korvale.Engine;

namespace Korvale.UI;

public partial class CanvasController
{
    /// <summary>Themes the play screen, the game-over screen and the path templates before a run.</summary>
    public void ChangeGamePlayUI()
    {
        int index = 0;
        if (themeCounter is >= 1 and <= 3)
        {
            index = themeCounter - 1;
            MainMenu.mainMenuInstance!.ResetBackGround();
        }
        var r = UI[index];
        timerImg.sprite = r.timer;
        coinImg.sprite = r.coin;
        homeImg.sprite = r.home;
        shareImg.sprite = r.share;
        gameOverBackGround.sprite = r.BackGround;
        replayImg.sprite = r.replay;
        scoreBoardImg.color = r.scoreBoardColor.WithAlpha(240);
        for (int i = 0; i < 21; i++)
        {
            var piece = pathPrefabInnerImage[i];
            piece.GetComponent<SpriteRenderer>()!.color = UIScriptableObjects.Opaque(r.colorPathInner);
            piece.transform.GetChild(0).sceneObject.GetComponent<SpriteRenderer>()!.color = UIScriptableObjects.Opaque(r.colorPathOuter);
        }
    }

    /// <summary>Colours the game-over label of the stored theme.</summary>
    public void GameOverTextColorUI()
    {
        themeCounter = StoredTheme();
        if (!ThemeSlot(out int k, out var r))
        {
            return;
        }
        GameOverText[k].color = UIScriptableObjects.Opaque(r.GameOverTextColor);
    }

    /// <summary>Paints the message window of the stored theme and makes it the one in use.</summary>
    public void LoadLeaderboardMsgUI()
    {
        themeCounter = StoredTheme();
        if (!ThemeSlot(out int k, out var r))
        {
            return;
        }
        LeaderboardUIImg[k].sprite = r.leaderboardUI;
        LeaderboardUIImg[k].color = UIScriptableObjects.Opaque(r.leaderBoardBox);
        LeaderboardOkButton[k].sprite = r.leaderboardOkButtonUI;
        LeaderboardOkButton[k].color = UIScriptableObjects.Opaque(r.leaderBoardOkBox);
        updateOkButton[k].sprite = r.leaderboardOkButtonUI;
        updateOkButton[k].color = UIScriptableObjects.Opaque(r.leaderBoardOkBox);
        LeaderboardText[k].color = UIScriptableObjects.Opaque(r.leaderBoardTextColor);
        leaderBoardCounter = k;
    }

    /// <summary>The close button of message window <paramref name="window"/>: closes that window.
    /// It is not always the one in use: a theme slide that ends while a message is open makes the
    /// arriving theme's window the one in use, and the open one stays the leaving theme's.</summary>
    public void HideLeaderboardMsgUI(int window) => LeaderboardWindow[window].SetActive(false);

    /// <summary>Window slot and record of the current theme: 1 → (0, UI[0]), 2 → (1, UI[1]), 3 → (0, UI[2]).</summary>
    private bool ThemeSlot(out int k, out UIScriptableObjects r)
    {
        switch (themeCounter)
        {
            case 1:
                k = 0;
                r = UI[0];
                return true;
            case 2:
                k = 1;
                r = UI[1];
                return true;
            case 3:
                k = 0;
                r = UI[2];
                return true;
            default:
                k = 0;
                r = null!;
                return false;
        }
    }
}
