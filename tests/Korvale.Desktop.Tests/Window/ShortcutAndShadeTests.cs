/*
 * Drives the real game in a test window through simulated keyboard and mouse input, then checks
 * the game's state and the pixels it drew. Both tests start from GameInWindow, which steps the
 * host until the menu is usable, and every input needs further host frames before its effect can
 * be seen. The key test polls a condition while stepping, whereas the pointer test runs a fixed
 * four frames after each move or click and compares one pixel of a button with its unshaded
 * colour.
 */
using Korvale.Desktop.Platform;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.UI;

namespace Korvale.Desktop.Tests.Window;

/// <summary>The game in the test window: keys typed with xdotool press its buttons, and the
/// button under the real pointer is drawn shaded (read back from the frame).</summary>
[Collection(WindowTestGroup.Name)]
public sealed class ShortcutAndShadeTests
{
    /// <summary>
    /// Steps at most 3000 frames, stopping once the game is up and its change-UI button is
    /// interactable. The caller owns both returned objects and must dispose them.
    /// </summary>
    private static (FaultGame game, WindowHost host) GameInWindow()
    {
        var g = new FaultGame(online: false, services: o => o with { HasWindow = true, Settings = DesktopSettings.InMemory() });
        var host = TestWindow.Open(g.World);
        for (int i = 0; i < 3000 && !(g.InGame && MainMenu.mainMenuInstance!.changeUIButton.interactable); i++)
        {
            host.Step();
        }
        Assert.True(g.InGame, "the menu never came");
        host.Run(5);
        return (g, host);
    }

    /// <summary>
    /// Holds the key for up to 30 frames and, after release, waits up to 90 more, leaving either
    /// loop as soon as done holds. Running out of frames is not a failure here, so the caller has
    /// to assert the condition itself.
    /// </summary>
    private static void Key(WindowHost host, string key, Func<bool> done)
    {
        Xdo.Run("keydown", key);
        for (int i = 0; i < 30 && !done(); i++)
        {
            host.Step();
        }
        Xdo.Run("keyup", key);
        for (int i = 0; i < 90 && !done(); i++)
        {
            host.Step();
        }
        host.Run(2);
    }

    [WindowTheory]
    [InlineData("Right")]
    [InlineData("m")]
    [InlineData("Return")]
    [InlineData("space")]
    [InlineData("KP_Enter")]
    public void A_key_presses_its_button_on_the_menu(string key)
    {
        var (g, host) = GameInWindow();
        using (g)
        using (host)
        {
            Xdo.Focus(Xdo.FindKorvaleWindow());
            host.Run(3);
            var cc = g.Canvas;
            // The defaults given to GetInt make a preference that was never written count as not
            // done. Right must also wait for the slide to end.
            Func<bool> done = key switch
            {
                "Right" => () => !cc.IsSliding && g.Prefs.GetInt("themeCounter", 0) == 2,
                "m" => () => g.Prefs.GetInt("audioState", 1) == 0,
                _ => () => cc._allScreens[2]._screen.enabled,
            };
            Key(host, key, done);
            Assert.True(done(), $"{key} did not press its button");
            if (key is "Return" or "space" or "KP_Enter")
            {
                Assert.False(cc._allScreens[0]._screen.enabled);
            }
        }
    }

    [WindowFact]
    public void The_button_under_the_pointer_is_shaded_and_darker_while_held_and_nothing_else_changes()
    {
        var (g, host) = GameInWindow();
        using (g)
        using (host)
        {
            string window = Xdo.FindKorvaleWindow();
            // The leaderboard button's centre, from the top left, and in pixels from the bottom left.
            const int bx = 619, byTop = 1197;
            TestWindow.ShowOnScreen(host, (bx, byTop), (360, 640));
            Xdo.MoveTo(window, 360, 640);
            host.Run(4);
            // Read takes y from the bottom, so the button's row is 1280 - 1197 = 83.
            var plain = Pixel(host, bx, 1280 - byTop);
            int screensBefore = g.Canvas._allScreens.Count(s => s._screen.enabled);

            Xdo.MoveTo(window, bx, byTop);
            host.Run(4);
            var hover = Pixel(host, bx, 1280 - byTop);
            AssertScaled(plain, hover, ButtonShade.Hover);
            // Hovering shades the button without selecting it.
            Assert.Null(g.World.Ui.selected);

            Xdo.Down();
            host.Run(4);
            var held = Pixel(host, bx, 1280 - byTop);
            AssertScaled(plain, held, ButtonShade.Pressed);

            // Dragged off the button while held: the release there clicks nothing, and nothing is shaded.
            Xdo.MoveTo(window, 360, 640);
            host.Run(4);
            Assert.Equal(plain, Pixel(host, bx, 1280 - byTop));
            Xdo.Up();
            host.Run(4);
            Assert.Equal(plain, Pixel(host, bx, 1280 - byTop));
            Assert.Equal(screensBefore, g.Canvas._allScreens.Count(s => s._screen.enabled));
            Assert.DoesNotContain(g.Canvas.LeaderboardWindow, w => w.activeSelf);
        }
    }

    private static Color32 Pixel(WindowHost host, int x, int y) => host.Reader.Read(x, y, 1, 1).GetPixel(0, 0);

    private static void AssertScaled(Color32 plain, Color32 shaded, float factor)
    {
        // On a dark pixel the tolerance of 3 would hide the shading: a channel of 10 scaled by 0.9
        // is 9, and an unshaded 10 would pass too.
        Assert.True(plain.r + plain.g + plain.b > 120, $"the button's pixel is too dark to tell: {plain}");
        Assert.InRange(shaded.r, plain.r * factor - 3, plain.r * factor + 3);
        Assert.InRange(shaded.g, plain.g * factor - 3, plain.g * factor + 3);
        Assert.InRange(shaded.b, plain.b * factor - 3, plain.b * factor + 3);
    }
}
