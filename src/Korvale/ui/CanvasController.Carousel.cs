using System.Collections;
using Korvale.Engine;

namespace Korvale.UI;

public partial class CanvasController
{
    /// <summary>Slide speed in canvas units per second.</summary>
    internal const float SlideSpeed = 3000f;

    private Sequence? _slide;

    /// <summary>Whether a theme slide is under way.</summary>
    public bool IsSliding => _slide is { IsRunning: true };

    /// <summary>Next theme. A press while a slide is under way is ignored, so two slides never
    /// share the progress and the theme number never passes the arrows' bounds.</summary>
    public void ChangeUI()
    {
        if (IsSliding)
        {
            return;
        }
        themeCounter++;
        _slide = StartSequence(MoveUIRightSide());
    }

    /// <summary>Previous theme; ignored while a slide is under way.</summary>
    public void ChangeUILeftSide()
    {
        if (IsSliding)
        {
            return;
        }
        themeCounter--;
        _slide = StartSequence(MoveUILeftSide());
    }

    private IEnumerator MoveUIRightSide()
    {
        if (themeCounter == 2)
        {
            PaintTheme(2);
            UIChangeButtonLeftSide.SetActive(true);
            UIChangeButton.SetActive(true);
        }
        else if (themeCounter == 3)
        {
            PaintTheme(3);
            UIChangeButton.SetActive(false);
        }
        tempX2 = 0;
        float tempX3 = tempX;
        while (!(tempX2 > tempX))
        {
            float step = SlideSpeed * world.Time.deltaTime;
            tempX2 += step;
            tempX3 -= step;
            PlacePage(currentUIRectTransform, -tempX2);
            PlacePage(nextUIRectTransform, tempX3);
            yield return Wait.Frame;
        }
        PlacePage(currentUIRectTransform, -tempX);
        PlacePage(nextUIRectTransform, 0);
        SwapPages();
        PlacePage(nextUIRectTransform, tempX);
        FinishSlide();
    }

    private IEnumerator MoveUILeftSide()
    {
        PlacePage(nextUIRectTransform, -tempX);
        if (themeCounter == 1)
        {
            PaintTheme(1);
            UIChangeButtonLeftSide.SetActive(false);
        }
        else if (themeCounter == 2)
        {
            PaintTheme(2);
            UIChangeButtonLeftSide.SetActive(true);
            UIChangeButton.SetActive(true);
        }
        tempX2 = 0;
        float tempX3 = tempX;
        while (!(tempX2 > tempX))
        {
            float step = SlideSpeed * world.Time.deltaTime;
            tempX2 += step;
            tempX3 -= step;
            PlacePage(currentUIRectTransform, tempX2);
            PlacePage(nextUIRectTransform, -tempX3);
            yield return Wait.Frame;
        }
        PlacePage(currentUIRectTransform, -tempX);
        PlacePage(nextUIRectTransform, 0);
        SwapPages();
        FinishSlide();
    }

    private void FinishSlide()
    {
        StoreSettings();
        LoadLeaderboardMsgUI();
        GameOverTextColorUI();
    }
}
