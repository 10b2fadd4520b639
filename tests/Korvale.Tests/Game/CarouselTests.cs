/*
 * Checks the theme carousel of the menu: two pages take turns showing themes 1 to 3, and each
 * arrow press slides one page out and the other in. The tests press an arrow through the canvas or
 * a real button click, step the harness frame by frame, then read the page offsets, the arrows and
 * the saved theme. The theme in memory changes at the press, but the saved one follows when the
 * slide ends, so several tests act in between to see that sound, play, a second press or an open
 * message leaves the slide intact.
 */
using Korvale.Engine;

namespace Korvale.Tests.Game;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters
/// because the game keeps state in statics.
/// </summary>
[Collection("World")]
public class CarouselTests
{
    /// <summary>
    /// Waits until the play button can be pressed, so a test starts from a settled menu. A null
    /// theme passes no stored settings at all, and the carousel then starts on theme 1.
    /// </summary>
    private static GameHarness Ready(int? theme = null)
    {
        var g = new GameHarness(prefs: theme == null ? null : new Dictionary<string, int> { ["themeCounter"] = theme.Value });
        Assert.True(g.Until(() => g.Menu.GamePlayBtn.interactable));
        return g;
    }

    /// <summary>
    /// A slide moves 50 units a frame over a page width of 1280. The press itself makes the first
    /// step (-50), and 25 frames more give 26 * 50 = 1300, which leaves the incoming page at 1280 -
    /// 1300 = -20. The next frame puts it on exactly 0 and parks the old page at 1280.
    /// </summary>
    [Fact]
    public void RightSlideMovesOnTwentySixFramesAndSnapsOnTheTwentySeventh()
    {
        using var g = Ready();
        var cc = g.Canvas;
        var pageA = cc.currentUIRectTransform;
        var pageB = cc.nextUIRectTransform;
        cc.ChangeUI();
        Assert.Equal(2, cc.themeCounter);
        Assert.Same(cc.UI[1].BackGround, cc.backGround[1].sprite);
        Assert.Equal(-50f, pageA.offsetMin.X, 2);
        // The saved theme is still the old one while the slide runs.
        Assert.Equal(1, g.Prefs.GetInt("themeCounter", 0));
        g.Frames(25);
        Assert.Equal(-1300f, pageA.offsetMin.X, 1);
        Assert.Equal(-20f, pageB.offsetMin.X, 1);
        Assert.True(cc.IsSliding);
        g.Frames(1);
        Assert.False(cc.IsSliding);
        Assert.Same(pageB, cc.currentUIRectTransform);
        Assert.Equal(0f, pageB.offsetMin.X);
        Assert.Equal(1280f, pageA.offsetMin.X);
        Assert.True(cc.UIChangeButton.activeSelf && cc.UIChangeButtonLeftSide.activeSelf);
        Assert.Equal(2, g.Prefs.GetInt("themeCounter", 0));
        Assert.Equal(1, cc.leaderBoardCounter);
        Assert.Equal(Korvale.UI.UIScriptableObjects.Opaque(cc.UI[1].GameOverTextColor), cc.GameOverText[1].color);
    }

    /// <summary>
    /// Going left, the incoming page starts at -1280, so its first step puts it at -1230. Theme 1
    /// is the first theme, which is why the previous arrow goes away.
    /// </summary>
    [Fact]
    public void LeftSlideFromTwoEndsOnPageAWithThePreviousArrowHidden()
    {
        using var g = Ready(theme: 2);
        var cc = g.Canvas;
        var pageB = cc.currentUIRectTransform;
        var pageA = cc.nextUIRectTransform;
        cc.ChangeUILeftSide();
        Assert.Equal(-1280f + 50f, pageA.offsetMin.X, 1);
        g.Frames(26);
        Assert.Same(pageA, cc.currentUIRectTransform);
        Assert.Equal(0f, pageA.offsetMin.X);
        Assert.Equal(-1280f, pageB.offsetMin.X);
        Assert.False(cc.UIChangeButtonLeftSide.activeSelf);
        Assert.Equal(1, g.Prefs.GetInt("themeCounter", 0));
        Assert.Equal(0, cc.leaderBoardCounter);
    }

    /// <summary>
    /// Theme 3 has no page of its own: it is painted on the page theme 1 uses, index 0, so the
    /// leaderboard counter goes back to 0 as well. The repaint must be done at the press, before
    /// the page comes into view.
    /// </summary>
    [Fact]
    public void RightSlideToThemeThreeRepaintsPageAAndHidesTheNextArrow()
    {
        using var g = Ready(theme: 2);
        var cc = g.Canvas;
        cc.ChangeUI();
        Assert.Same(cc.UI[2].BackGround, cc.backGround[0].sprite);
        Assert.False(cc.UIChangeButton.activeSelf);
        g.Frames(30);
        Assert.Equal(3, g.Prefs.GetInt("themeCounter", 0));
        Assert.Equal(0, cc.leaderBoardCounter);
    }

    [Fact]
    public void APressDuringASlideIsIgnored()
    {
        using var g = Ready(theme: 2);
        var cc = g.Canvas;
        cc.ChangeUI();
        g.Frames(5);
        // Had this press counted, the theme would be back at 2 and the pages would have swapped
        // roles halfway.
        cc.ChangeUILeftSide();
        Assert.Equal(3, cc.themeCounter);
        g.Frames(30);
        Assert.Equal(3, g.Prefs.GetInt("themeCounter", 0));
        Assert.Equal(0f, cc.currentUIRectTransform.offsetMin.X);
    }

    [Fact]
    public void TheSoundButtonDuringASlideKeepsTheSlidesTheme()
    {
        using var g = Ready();
        var cc = g.Canvas;
        cc.ChangeUI();
        g.Frames(3);
        // The saved theme is still 1 at this point, so reloading the counter from the settings
        // here would undo the press. The later left press proves the counter is still in step, as
        // it goes from 2 to 1.
        cc.ManageSound();
        g.Frames(30);
        Assert.Equal(2, cc.themeCounter);
        Assert.Equal(2, g.Prefs.GetInt("themeCounter", 0));
        cc.ChangeUILeftSide();
        g.Frames(30);
        Assert.Equal(1, cc.themeCounter);
        Assert.False(cc.UIChangeButtonLeftSide.activeSelf);
    }

    [Fact]
    public void PlayDuringASlideWaitsForTheSlideToEnd()
    {
        using var g = Ready();
        var cc = g.Canvas;
        cc.ChangeUI();
        g.Frames(2);
        // The press is dropped, not queued: the menu screen stays on until play is pressed again
        // after the slide.
        g.Menu.OnGamePlay();
        Assert.True(cc._allScreens[0]._screen.enabled);
        g.Frames(30);
        g.Menu.OnGamePlay();
        Assert.False(cc._allScreens[0]._screen.enabled);
        Assert.Equal(2, g.Prefs.GetInt("themeCounter", 0));
    }

    [Fact]
    public void ArrowsAreClickableButtonsBoundToTheCarousel()
    {
        using var g = Ready();
        g.Click(g.Menu.changeUIButton);
        Assert.Equal(2, g.Canvas.themeCounter);
    }

    /// <summary>Offline, an arrow and then the leaderboard button within a third of a second:
    /// the "not connected" message opens in the leaving theme's window, and the slide ends while
    /// it is open (the window in use is then the arriving theme's). Its OK closes it, and the
    /// menu plays.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void TheMessageOpenedDuringASlideClosesWithItsOkAndTheMenuPlays(int theme, bool next)
    {
        using var g = Ready(theme);
        var cc = g.Canvas;
        var buttons = new List<Button>();
        cc._allScreens[0]._screen.sceneObject.GetComponentsInChildren(buttons);
        var leaderboard = Assert.Single(buttons, b => b.sceneObject.name == "Leaderboard");
        g.Click(next ? g.Menu.changeUIButton : g.Menu.changeUIButtonLeft);
        g.Click(leaderboard);
        Assert.True(cc.IsSliding);
        // The window index is looked up while the slide runs, because the counter names another
        // page once it ends. From theme 2 the message is in window 1 and the counter ends at 0.
        int shown = Array.FindIndex(cc.LeaderboardWindow, w => w.activeSelf);
        Assert.True(shown >= 0, "no message window opened");
        Assert.Equal("It Seems you are not connected to Internet", cc.popText[shown].text);
        Assert.True(g.Until(() => !cc.IsSliding, 60));
        Assert.NotEqual(shown, cc.leaderBoardCounter);

        // The OK button must come from the window that was opened, not from the one the counter
        // now points to.
        g.Click((shown == 0 ? cc.theme1Btn : cc.theme2Btn)[0].GetComponent<Button>()!);
        Assert.All(cc.LeaderboardWindow, w => Assert.False(w.activeSelf));
        g.Click(g.Menu.GamePlayBtn);
        Assert.False(cc._allScreens[0]._screen.enabled);
        Assert.True(cc._allScreens[1]._screen.enabled);
    }
}
