/*
 * Follows the menu from its opening animation to play, home, sound and the back key. Tests that
 * need a run start one through the harness, end it by reporting a contact with a path piece, and
 * step 2.1 seconds to reach the game-over screen. Screens are read by index from the canvas: 0 is
 * the menu, 1 and 2 are shown during a run and 3 is the game over. Sound and theme tests seed the
 * stored preferences before the world starts, since the scene reads them from there.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class MenuTests
{
    [Fact]
    public void OpeningAnimationFillsThePathThenGrowsTheButtonThenEnablesInput()
    {
        using var g = new GameHarness();
        var m = g.Menu;
        Assert.False(m.GamePlayBtn.interactable);
        // 0.8 per second at 60 frames per second: 75 steps add up to 0.9999993 in single
        // precision, so the path is complete on the 76th frame.
        g.Frames(75);
        Assert.True(m.path.fillAmount < 1f);
        g.Frames(1);
        Assert.Equal(1f, m.path.fillAmount);
        Assert.Equal(1f, m.pathInner.fillAmount);
        // The button starts to grow only on the frame after the path is full, so its size is taken
        // here and compared one frame later.
        float before = m.playButton.localScale.X;
        g.Frames(1);
        Assert.True(m.playButton.localScale.X > before);
        Assert.False(m.GamePlayBtn.interactable);
        Assert.True(g.Until(() => m.GamePlayBtn.interactable, 40));
        // The growth may overshoot full size by less than one frame's step, 2/60 or about 0.033;
        // the extra 0.0001 allows for rounding.
        Assert.True(m.playButton.localScale.X >= 1f && m.playButton.localScale.X < 1f + 2f / 60f + 1e-4f);
        Assert.True(m.changeUIButton.interactable && m.changeUIButtonLeft.interactable);
    }

    [Fact]
    public void PlayOpensTheRunScreensAndHomeReturnsWithoutAnimation()
    {
        using var g = new GameHarness();
        g.StartRunFromMenu();
        var screens = g.Canvas._allScreens;
        Assert.False(screens[0]._screen.enabled);
        Assert.True(screens[1]._screen.enabled && screens[2]._screen.enabled);
        Assert.Equal("00:00", g.Clock.timeCounter.text);
        Assert.Same(g.Canvas.UI[0].timer, g.Canvas.timerImg.sprite);
        var piece = g.Play.path.transform.GetChild(0).sceneObject;
        // The piece's colour is compared with the theme's colour after Opaque, not with the stored
        // colour itself.
        Assert.Equal(Korvale.UI.UIScriptableObjects.Opaque(g.Canvas.UI[0].colorPathInner), piece.GetComponent<SpriteRenderer>()!.color);

        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(piece);
        g.Seconds(2.1);
        Assert.True(screens[3]._screen.enabled);
        g.Click(g.World.FindObject("Home")!.GetComponent<Button>()!);
        Assert.True(screens[0]._screen.enabled);
        Assert.False(screens[3]._screen.enabled);
        // Click steps just two frames, far fewer than the 76 the path fill needs, so a usable
        // button and a full path mean that the animation was skipped.
        Assert.True(g.Menu.GamePlayBtn.interactable);
        Assert.Equal(1f, g.Menu.path.fillAmount);
    }

    [Fact]
    public void ResetPlacesTheStripsOneScreenApartInTheTheme()
    {
        using var g = new GameHarness(width: 1080, height: 1920, prefs: new Dictionary<string, int> { ["themeCounter"] = 2 });
        g.Menu.ResetBackGround();
        var strips = g.Menu.gamePlayBackgroundObjects;
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(g.Canvas.UI[1].GamePlayBackGround, strips[i].sprite);
            // On this 1920 pixel screen the strips lie at 0, -1920 and -3840.
            Assert.Equal(-1920f * i, strips[i].rectTransform.localPosition.Y, 2);
        }
        var r = strips[2].rectTransform;
        Assert.Equal(new Vector2(1080, 1920), r.offsetMax - r.offsetMin);
    }

    /// <summary>
    /// Each case toggles once from the stored state. The fallback of -1 in the check matches
    /// neither setting, so a toggle that stored nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    public void SoundToggleFollowsIsSoundPlay(bool startsOn, bool endsOn, int stored)
    {
        using var g = new GameHarness(prefs: new Dictionary<string, int> { ["audioState"] = startsOn ? 1 : 0 });
        var cc = g.Canvas;
        cc.ManageSound();
        Assert.Equal(endsOn, cc.isSoundPlay);
        Assert.Equal(stored, g.Prefs.GetInt("audioState", -1));
        Assert.Same(endsOn ? cc.UI[0].soundOn : cc.UI[0].soundOff, cc.soundImg[2].sprite);
        // On the menu no run is live, so unmuting plays nothing.
        Assert.False(cc.sound.isPlaying);
    }

    [Fact]
    public void MutingDuringARunStopsTheMusicAndUnmutingPlaysItAgain()
    {
        using var g = new GameHarness();
        g.StartRunFromMenu();
        // Keeps the run alive while the sound is toggled: without its body the player cannot touch
        // the path.
        g.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;
        g.TouchPlayer();
        var cc = g.Canvas;
        Assert.True(cc.sound.isPlaying);
        cc.ManageSound();
        Assert.False(cc.sound.isPlaying);
        cc.ManageSound();
        Assert.True(cc.sound.isPlaying);
    }

    [Fact]
    public void AnOddStoredSoundSettingLeavesTheButtonsAndTheFirstToggleMutes()
    {
        // 7 is neither on (1) nor off (0). Loading has to leave the sprite as it is, and the first
        // toggle then stores 0.
        using var g = new GameHarness(prefs: new Dictionary<string, int> { ["audioState"] = 7 });
        var cc = g.Canvas;
        var before = cc.soundImg[2].sprite;
        cc.LoadSoundUI();
        Assert.Same(before, cc.soundImg[2].sprite);
        cc.ManageSound();
        Assert.Equal(0, g.Prefs.GetInt("audioState", -1));
        Assert.False(cc.isSoundPlay);
    }

    /// <summary>
    /// Walks through what the back key does in turn: it opens the quit question, closes it, closes
    /// a message without asking to quit, and leaves the game over for the menu. Each press is
    /// queued and takes one frame to act.
    /// </summary>
    [Fact]
    public void BackKeyClosesWindowsAsksBeforeQuittingAndGoesHomeFromTheGameOver()
    {
        using var g = new GameHarness();
        Assert.True(g.Until(() => g.Menu.GamePlayBtn.interactable));
        var quit = g.World.FindObject("Quit Window")!;
        g.World.Input.PushBack();
        g.Frames(1);
        Assert.True(quit.activeSelf);
        g.World.Input.PushBack();
        g.Frames(1);
        Assert.False(quit.activeSelf);

        g.Canvas.LeaderboardWindow[0].SetActive(true);
        g.World.Input.PushBack();
        g.Frames(1);
        Assert.False(g.Canvas.LeaderboardWindow[0].activeSelf);
        Assert.False(quit.activeSelf);

        g.Click(g.Menu.GamePlayBtn);
        // The menu is already usable here, so three frames after the click are enough for the
        // player copy to exist.
        g.Frames(3);
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(1).sceneObject);
        g.Seconds(2.1);
        g.World.Input.PushBack();
        g.Frames(1);
        Assert.True(g.Canvas._allScreens[0]._screen.enabled);
    }
}
