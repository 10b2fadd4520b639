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

    /// <summary>Next theme: the pages travel to the left.</summary>
    private IEnumerator MoveUIRightSide() => Slide(-1f);

    /// <summary>Previous theme: the pages travel to the right.</summary>
    private IEnumerator MoveUILeftSide() => Slide(1f);

    /// <summary>
    /// One slide; <paramref name="way"/> is the direction the pages travel (−1 left, +1 right).
    /// The incoming page is painted and placed in the frame of the press; each frame both pages
    /// move by the step until the progress has passed the slide distance, then they snap into
    /// place and the page rectangles swap.
    /// </summary>
    private IEnumerator Slide(float way)
    {
        bool right = way < 0;
        if (!right)
        {
            PlacePage(nextUIRectTransform, -tempX);
        }
        if (themeCounter == 2)
        {
            PaintTheme(2);
            UIChangeButtonLeftSide.SetActive(true);
            UIChangeButton.SetActive(true);
        }
        else if (right && themeCounter == 3)
        {
            PaintTheme(3);
            UIChangeButton.SetActive(false);
        }
        else if (!right && themeCounter == 1)
        {
            PaintTheme(1);
            UIChangeButtonLeftSide.SetActive(false);
        }
        tempX2 = 0;
        float tempX3 = tempX;
        while (!(tempX2 > tempX))
        {
            float step = SlideSpeed * world.Time.deltaTime;
            tempX2 += step;
            tempX3 -= step;
            PlacePage(currentUIRectTransform, way * tempX2);
            PlacePage(nextUIRectTransform, -way * tempX3);
            yield return Wait.Frame;
        }
        PlacePage(currentUIRectTransform, -tempX);
        PlacePage(nextUIRectTransform, 0);
        SwapPages();
        if (right)
        {
            // The page that left waits at the right for the next right slide; after a left
            // slide it stays parked at the left.
            PlacePage(nextUIRectTransform, tempX);
        }
        FinishSlide();
    }

    private void FinishSlide()
    {
        StoreSettings();
        LoadLeaderboardMsgUI();
        GameOverTextColorUI();
    }
}
