/*
 * Drives the game by shortcut keys and checks that a key reaches the button that fits the current
 * state: menu, run, revive offer, pause, message, quit question or game over. Tests mostly begin
 * with MenuReady, send keys through Press and read the screens, windows and stored preferences.
 * KeyShortcuts.Find tells which button a key would press without pressing it, and gives null when
 * there is none. Since key presses travel as pointer taps, the last test can also record a run
 * played this way and replay it in a second world.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.UI;

namespace Korvale.Tests.Game;

/// <summary>Keys press the game's buttons as taps on their centres, through the engine's UI.</summary>
[Collection("World")]
public sealed class KeyShortcutTests
{
    /// <summary>
    /// Steps the world until the opening animation has made the play button usable; before that,
    /// Confirm finds no button.
    /// </summary>
    private static GameHarness MenuReady(bool online = false, Dictionary<string, int>? prefs = null)
    {
        var g = new GameHarness(online, prefs);
        Assert.True(g.Until(() => g.Menu.GamePlayBtn.interactable), "the menu never became usable");
        return g;
    }

    /// <summary>
    /// Returns whether the key found a button, then steps two frames so that the tap is taken in
    /// before the caller looks at the result.
    /// </summary>
    private static bool Press(GameHarness g, ShortcutKey key)
    {
        bool pressed = KeyShortcuts.Press(g.World, key);
        g.Frames(2);
        return pressed;
    }

    [Fact]
    public void Confirm_on_the_menu_plays_and_the_run_starts_as_after_a_click()
    {
        using var g = MenuReady();
        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.False(g.Canvas._allScreens[0]._screen.enabled);
        Assert.True(g.Canvas._allScreens[2]._screen.enabled);
        Assert.True(g.Until(() => g.Play.TempPlayer != null, 10));
        Assert.Null(g.World.Ui.selected);
    }

    [Fact]
    public void Keys_do_nothing_before_the_menu_takes_input_or_while_a_finger_is_down()
    {
        using var g = new GameHarness();
        // The menu's opening animation has not finished, so the play button is not yet a target.
        Assert.Null(KeyShortcuts.Find(g.World, ShortcutKey.Confirm));
        Assert.False(Press(g, ShortcutKey.Confirm));
        Assert.True(g.Until(() => g.Menu.GamePlayBtn.interactable));

        // The finger stays down across the key press, which must be refused. It is lifted before
        // the last check, which shows that neither the key nor the touch left the menu.
        g.Finger(PointerEventKind.Down, new Vector2(360, 700));
        g.Frames(1);
        Assert.False(KeyShortcuts.Press(g.World, ShortcutKey.Confirm));
        g.Finger(PointerEventKind.Up, new Vector2(360, 700));
        g.Frames(2);
        Assert.True(g.Canvas._allScreens[0]._screen.enabled);
    }

    [Theory]
    [InlineData(1, ShortcutKey.NextTheme, 2)]
    [InlineData(2, ShortcutKey.NextTheme, 3)]
    [InlineData(2, ShortcutKey.PreviousTheme, 1)]
    [InlineData(3, ShortcutKey.PreviousTheme, 2)]
    [InlineData(1, ShortcutKey.PreviousTheme, 1)]
    [InlineData(3, ShortcutKey.NextTheme, 3)]
    public void Arrows_slide_the_themes_as_far_as_the_carousel_goes(int from, ShortcutKey key, int to)
    {
        using var g = MenuReady(prefs: new Dictionary<string, int> { ["themeCounter"] = from });
        // At the ends of the carousel, theme 1 going back and theme 3 going on, there is nothing
        // to press, so Press has to return false and the stored theme stays.
        Assert.Equal(from != to, Press(g, key));
        Assert.True(g.Until(() => !g.Canvas.IsSliding, 60));
        Assert.Equal(to, g.Prefs.GetInt("themeCounter", 0));
    }

    [Fact]
    public void Sound_toggles_on_the_menu_during_a_run_and_on_the_game_over()
    {
        using var g = MenuReady();
        Assert.True(Press(g, ShortcutKey.Sound));
        // The fallback is the opposite of the expected value here and in the checks below, so a
        // setting that was never stored fails the test.
        Assert.Equal(0, g.Prefs.GetInt("audioState", 1));
        Assert.True(Press(g, ShortcutKey.Confirm));
        g.Frames(3);
        g.TouchPlayer();
        Assert.True(PlayerMovement.touchStart);
        Assert.True(Press(g, ShortcutKey.Sound));
        Assert.Equal(1, g.Prefs.GetInt("audioState", 0));
        Assert.False(PlayerMovement.playerDie);

        // Reports a contact with a path piece directly, which ends the run without having to steer
        // into it; the game-over screen then has 300 frames, or five seconds, to appear.
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(2).sceneObject);
        Assert.True(g.Until(() => g.Canvas._allScreens[3]._screen.enabled, 300));
        Assert.True(Press(g, ShortcutKey.Sound));
        Assert.Equal(0, g.Prefs.GetInt("audioState", 1));
    }

    [Fact]
    public void Confirm_on_the_game_over_replays()
    {
        using var g = MenuReady();
        g.StartRunFromMenu();
        g.TouchPlayer();
        var first = g.Play.TempPlayer;
        first!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(2).sceneObject);
        Assert.True(g.Until(() => g.Canvas._allScreens[3]._screen.enabled, 300));
        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.False(g.Canvas._allScreens[3]._screen.enabled);
        // Comparing with the first player keeps the old copy from passing for the new one.
        Assert.True(g.Until(() => g.Play.TempPlayer is { IsDestroyed: false } p && p != first, 10));
    }

    [Fact]
    public void Confirm_on_the_revive_offer_watches_the_clip()
    {
        // The offer is set up with a reachable network and the stored "adloaded" flag at 1.
        using var g = MenuReady(online: true, prefs: new Dictionary<string, int> { ["adloaded"] = 1 });
        g.StartRunFromMenu();
        g.TouchPlayer();
        var player = g.Play.TempPlayer!;
        player.transform.position = new Vector3(player.transform.position.X, 1f, 0);
        player.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(3).sceneObject);
        // No frame is stepped between the contact and this check, so the window has to open within
        // the contact call itself.
        Assert.True(g.Play.AdWindow.activeSelf);
        Assert.Same(g.Play.yesButtonAd, KeyShortcuts.Find(g.World, ShortcutKey.Confirm));
        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.Single(g.Ads.Shows);
    }

    [Fact]
    public void Confirm_on_the_pause_window_resumes_and_the_run_waits_for_the_finger_on_the_sprite()
    {
        using var g = MenuReady();
        g.StartRunFromMenu();
        // With the body disabled, the scrolling path cannot hit the player and end the run before
        // the pause.
        g.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;
        g.TouchPlayer();
        g.Finger(PointerEventKind.Up, g.ScreenOf(g.Play.TempPlayer.transform.position));
        g.Frames(2);
        // The pause is queued as input and takes effect in the next frame, hence the step before
        // the window is checked.
        g.World.Input.PushPause();
        g.Frames(1);
        Assert.True(g.Play.PauseWindow.activeSelf);
        Assert.Same(g.Play.PauseResume, KeyShortcuts.Find(g.World, ShortcutKey.Confirm));

        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.False(g.Play.PauseWindow.activeSelf);
        // Confirm only swaps the window for the hint; the game stays paused until a finger goes
        // down on the player.
        Assert.True(g.Play.ResumeHint.activeSelf);
        Assert.True(g.Play.IsPaused);
        // A second press finds nothing to press: only the finger on the sprite goes on.
        Assert.False(Press(g, ShortcutKey.Confirm));
        Assert.True(g.Play.IsPaused);
        g.Finger(PointerEventKind.Down, g.ScreenOf(g.Play.TempPlayer.transform.position));
        g.Frames(1);
        Assert.False(g.Play.IsPaused);
    }

    [Fact]
    public void A_message_takes_confirm_and_hides_the_play_button_beneath_it()
    {
        using var g = MenuReady();
        var window = g.Canvas.LeaderboardWindow[0];
        // The harness is offline by default, and here the call brings up the message window.
        Korvale.Services.PlayGames.instance!.ShowLeaderboard();
        Assert.True(window.activeSelf);
        var ok = KeyShortcuts.Find(g.World, ShortcutKey.Confirm);
        Assert.NotNull(ok);
        Assert.NotSame(g.Menu.GamePlayBtn, ok);
        // The message blocks the theme arrows as well as the play button.
        Assert.Null(KeyShortcuts.Find(g.World, ShortcutKey.NextTheme));
        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.False(window.activeSelf);
        Assert.True(g.Canvas._allScreens[0]._screen.enabled);
    }

    [Fact]
    public void Confirm_on_the_quit_question_quits()
    {
        using var g = MenuReady();
        var lifetime = new Lifetime();
        // Registered after the scene has started, so the test passes only if the quit path looks
        // the service up later than that.
        g.World.Services.Register<IAppLifetime>(lifetime);
        g.World.Input.PushBack();
        g.Frames(1);
        Assert.True(g.World.FindObject("Quit Window")!.activeSelf);
        Assert.True(Press(g, ShortcutKey.Confirm));
        Assert.True(lifetime.Quitted);
    }

    /// <summary>
    /// Records a run in one world and computes it again in another. The first harness is disposed
    /// at the end of its block, before the second world is made, because the controllers' slots are
    /// class-wide.
    /// </summary>
    [Fact]
    public void A_run_played_from_keys_replays_to_the_same_score()
    {
        RunRecording rec;
        using (var g = MenuReady())
        {
            var recorder = g.World.Services.Get<RunRecorder>();
            Assert.True(Press(g, ShortcutKey.Confirm));
            Assert.True(g.Until(() => g.Play.TempPlayer != null, 10));
            g.TouchPlayer();
            g.Frames(20);
            Assert.True(Press(g, ShortcutKey.Sound));
            // Nobody steers after the tap, so the run ends by itself; the limit of 3600 frames is
            // one minute of game time.
            Assert.True(g.Until(() => recorder.Last != null, 60 * 60), "the run never ended");
            rec = recorder.Last!;
        }
        // The sound button's tap, in the run's own frames, at the button on the top right.
        Assert.Contains(rec.Pointers, p => p.Frame > 0 && p.Kind == PointerEventKind.Down && p.Y > 1100);

        // Takes the screen size from the recording, because the recorded pointers are in that
        // screen's pixels.
        var world = new World(rec.Start.ScreenWidth, rec.Start.ScreenHeight) { RethrowFaults = true };
        try
        {
            var verdict = RunReplay.Start(world, rec, "1.0").Run();
            Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
            Assert.Equal(rec.Outcome.Score, verdict.Computed.Score);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Stands in for the platform's quit call and only notes that it was made, so the test process
    /// goes on.
    /// </summary>
    private sealed class Lifetime : IAppLifetime
    {
        public bool Quitted { get; private set; }

        public void Quit() => Quitted = true;
    }
}
