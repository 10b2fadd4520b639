/*
 * Checks what CanvasController settles on when it starts: the scaling case for the pixel size, the
 * theme and sound read from preferences, and the static instance slot. Inputs go in through the
 * GameHarness constructor, because the controller has already read them by the time a test can
 * look at it. The assertions then compare its fields and the sprites it picked, with no frames
 * stepped in between.
 */
using System.Numerics;
using Korvale.UI;

namespace Korvale.Tests.Game;

[Collection("World")]
public class ScreenTests
{
    /// <summary>
    /// One pixel decides the case: 750x1334 is 'a', but 751x1334 and 750x1335 fall to 'c'. Shape
    /// alone does not, since 720x1280 and 1080x1920 share a ratio and differ in case. tempX is the
    /// height in 'a', the width in 'c' and a fixed 1135 in 'b'.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 'a', 1334f)]
    [InlineData(720, 1280, 'a', 1280f)]
    [InlineData(751, 1334, 'c', 751f)]
    [InlineData(750, 1335, 'c', 750f)]
    [InlineData(828, 1792, 'b', 1135f)]
    [InlineData(828, 1791, 'c', 828f)]
    [InlineData(1080, 1920, 'c', 1080f)]
    public void ScalingCaseFollowsThePixelSize(int w, int h, char expectedCase, float tempX)
    {
        using var g = new GameHarness(width: w, height: h);
        Assert.Equal(expectedCase, g.Canvas.scalingCase);
        Assert.Equal(tempX, g.Canvas.tempX);
        var menu = g.Canvas.canvas[0];
        if (expectedCase == 'a')
        {
            // The reference is height by width, so 720x1280 gives (1280, 720) and a canvas as wide
            // as tempX.
            Assert.Equal(new Vector2(h, w), menu.referenceResolution);
            Assert.Equal(tempX, menu.CanvasSize.X, 1);
        }
        if (expectedCase == 'b')
        {
            Assert.Equal(0.734f, menu.scaleFactor, 3);
            // 828 / 0.734 is about 1128, so in this case tempX (1135) is slightly more than the
            // canvas width instead of equal to it.
            Assert.Equal(1128f, menu.CanvasSize.X, 0);
        }
    }

    [Fact]
    public void ASecondScreenControllerLeavesTheSlotAlone()
    {
        using var g = new GameHarness();
        var first = g.Canvas;
        var extra = g.World.ActiveScene!.CreateObject("another");
        // Borrows the first controller's references so that attaching it has real objects to work
        // on; the only question left is who holds the instance slot.
        var second = new CanvasController
        {
            UI = first.UI,
            UIChangeButton = first.UIChangeButton,
            UIChangeButtonLeftSide = first.UIChangeButtonLeftSide,
            currentUIRectTransform = first.currentUIRectTransform,
            nextUIRectTransform = first.nextUIRectTransform,
            backGround = first.backGround,
            pathImg = first.pathImg,
            scoreBoardImage = first.scoreBoardImage,
            playButtonImage = first.playButtonImage,
            soundImg = first.soundImg,
            LeaderboardWindow = first.LeaderboardWindow,
            LeaderboardText = first.LeaderboardText,
            LeaderboardUIImg = first.LeaderboardUIImg,
            LeaderboardOkButton = first.LeaderboardOkButton,
            updateOkButton = first.updateOkButton,
            GameOverText = first.GameOverText,
        };
        extra.Attach(second);
        Assert.Same(first, CanvasController.instance);
    }

    /// <summary>
    /// A missing value or one outside 1 to 3 opens theme 1. Theme 2 has its own test because it
    /// uses the other page.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void StoredThemeOpensAndIsStoredBack(int? stored, int theme)
    {
        var prefs = stored == null ? null : new Dictionary<string, int> { ["themeCounter"] = stored.Value };
        using var g = new GameHarness(prefs: prefs);
        var cc = g.Canvas;
        Assert.Equal(theme, cc.themeCounter);
        // The fallback -9 is no valid theme, so a match proves the corrected value was written: a
        // stored 4 must now read 1.
        Assert.Equal(theme, g.Prefs.GetInt("themeCounter", -9));
        Assert.Equal(1, g.Prefs.GetInt("audioState", -9));
        Assert.True(cc.isSoundPlay);
        // Themes count from 1 and the UI array from 0, so theme 3 takes its background from UI[2].
        Assert.Same(cc.UI[theme - 1].BackGround, cc.backGround[0].sprite);
        // The first theme has nothing to its left and the last nothing to its right, so each hides
        // one arrow.
        Assert.Equal(theme == 1, !cc.UIChangeButtonLeftSide.activeSelf);
        Assert.Equal(theme == 3, !cc.UIChangeButton.activeSelf);
        Assert.Equal(cc.tempX, cc.nextUIRectTransform.offsetMin.X);
        Assert.Equal(0, cc.leaderBoardCounter);
    }

    [Fact]
    public void StoredThemeTwoMakesPageBCurrent()
    {
        using var g = new GameHarness(prefs: new Dictionary<string, int> { ["themeCounter"] = 2 });
        var cc = g.Canvas;
        Assert.Equal("Page B", cc.currentUIRectTransform.sceneObject.name);
        Assert.Equal(cc.tempX, cc.nextUIRectTransform.offsetMin.X);
        Assert.Equal(cc.tempX, cc.nextUIRectTransform.offsetMax.X);
        Assert.True(cc.UIChangeButton.activeSelf && cc.UIChangeButtonLeftSide.activeSelf);
        Assert.Same(cc.UI[1].BackGround, cc.backGround[1].sprite);
        Assert.Equal(1, cc.leaderBoardCounter);
        // The opening animation plays on the page that is shown.
        Assert.Same(cc.pathImg[0], g.Menu.path);
    }

    /// <summary>
    /// Of these cases only a stored 0 mutes; a missing value and an unexpected 7 both leave sound
    /// on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void StoredSoundSettingDecidesWhetherMusicMayPlay(int? stored, bool on)
    {
        var prefs = stored == null ? null : new Dictionary<string, int> { ["audioState"] = stored.Value };
        using var g = new GameHarness(prefs: prefs);
        Assert.Equal(on, g.Canvas.isSoundPlay);
        Assert.Same(on ? g.Canvas.UI[0].soundOn : g.Canvas.UI[0].soundOff, g.Canvas.soundImg[0].sprite);
    }
}
