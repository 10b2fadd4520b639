using Korvale.Scoring;

namespace Korvale.UI;

public partial class CanvasController
{
    /// <summary>Applies the stored sound setting and theme to the main menu at creation.</summary>
    public void LoadUI()
    {
        audioState = this.Prefs().GetInt(PreferenceKeys.audioState, audioState);
        int t = this.Prefs().GetInt(PreferenceKeys.themeCounter, themeCounter);
        if (t is < 1 or > 3)
        {
            // 0 means no theme chosen yet; anything else outside 1..3 was never written by the
            // game, and every reader indexes the records with it, so both open as theme 1.
            t = 1;
        }
        themeCounter = t;
        switch (t)
        {
            case 1:
                ParkNextPage();
                PaintTheme(1);
                UIChangeButtonLeftSide.SetActive(false);
                break;
            case 2:
                SwapPages();
                ParkNextPage();
                PaintTheme(2);
                UIChangeButtonLeftSide.SetActive(true);
                UIChangeButton.SetActive(true);
                break;
            case 3:
                ParkNextPage();
                PaintTheme(3);
                UIChangeButton.SetActive(false);
                UIChangeButtonLeftSide.SetActive(true);
                break;
        }
        StoreSettings();
        LoadLeaderboardMsgUI();
        GameOverTextColorUI();
    }

    /// <summary>Paints theme t on its page: A for themes 1 and 3, B for theme 2.</summary>
    private void PaintTheme(int t)
    {
        var r = UI[t - 1];
        bool pageB = t == 2;
        pathImg[pageB ? 0 : 2].color = UIScriptableObjects.Opaque(r.colorPathOuter);
        pathImg[pageB ? 1 : 3].color = UIScriptableObjects.Opaque(r.colorPathInner);
        int i = pageB ? 1 : 0;
        backGround[i].sprite = r.BackGround;
        playButtonImage[i].sprite = r.playButton;
        scoreBoardImage[i].sprite = r.scoreBoard;
        soundImg[i].sprite = audioState != 0 ? r.soundOn : r.soundOff;
    }

    /// <summary>Parks the page that is not shown one slide distance to the right.</summary>
    private void ParkNextPage() => PlacePage(nextUIRectTransform, tempX);

    /// <summary>Places a page at a horizontal offset, with the vertical offsets of the current page.</summary>
    private void PlacePage(Engine.RectTransform page, float x)
    {
        page.offsetMin = new System.Numerics.Vector2(x, currentUIRectTransform.offsetMin.Y);
        page.offsetMax = new System.Numerics.Vector2(x, currentUIRectTransform.offsetMax.Y);
    }

    private void SwapPages()
    {
        tempUIRectTransform = currentUIRectTransform;
        currentUIRectTransform = nextUIRectTransform;
        nextUIRectTransform = tempUIRectTransform;
    }
}
