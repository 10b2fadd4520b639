using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.Versioning;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Session;

/// <summary>
/// A session of the built korvale played as a person plays it, in a window on an X server of
/// the test's own, through the X pointer and keyboard (xdotool) and a second X client that takes
/// the focus: a run started by pressing on the sprite and dragging, F11 in the middle of the
/// drag, a pause when another window takes the focus, Space on the pause window and the finger
/// down on the sprite again, a crash, Esc on the revive offer, the share sheet's "Copy text" and
/// what it says, the settings changed, the window moved and resized, and the quit question.
/// The next launch on the same data folder opens the window where it was left and shows the
/// settings as they were changed, and the run's recording replays to its score. The game runs in real time here, so every step waits for
/// what the game's log says it did (or for the window's geometry), each within a bound.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class RealInputSessionTests(ITestOutputHelper output)
{
    private const int Width = 720;
    private const int Height = 1280;

    /// <summary>Generous: six test runs may share the machine.</summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static readonly ScreenArea FullScreen = new(0, 0, 1920, 1440);
    private static readonly ScreenArea Moved = new(300, 100, 600, 1000);

    // Where the player presses, as fractions of the virtual screen from its bottom left (the
    // layouts' anchors). A new run's sprite sits at world (0, -4.3): 89.6 px above the bottom.
    private static readonly Vector2 Play = new(0.5f, 0.19f);
    private static readonly Vector2 Sprite = new(0.5f, 89.6f / Height);
    private static readonly Vector2 Share = new(0.81f, 0.2825f);
    private static readonly Vector2 Home = new(0.19f, 0.2825f);
    private static readonly Vector2 Gear = new(0.91f, 0.955f);

    // "Copy text": 0.06..0.49 x 0.185..0.3 of the share panel (0.05..0.95 x 0.04..0.7).
    private static readonly Vector2 CopyText = new(0.05f + 0.9f * 0.275f, 0.04f + 0.66f * 0.2425f);

    // The settings panel spans 0.07..0.93 x 0.22..0.78; volume down sits at 0.52..0.64 x
    // 0.71..0.8 of it, the full-screen switch at 0.64..0.92 x 0.58..0.67.
    private static readonly Vector2 VolumeDown = InSettings(0.58f, 0.755f);
    private static readonly Vector2 FullScreenSwitch = InSettings(0.78f, 0.625f);

    /// <summary>The first run of this seed keeps its corridor under a still finger for 7.6 s:
    /// time enough for F11 and a pause before the deliberate crash.</summary>
    private static readonly string[] Options = ["--online", "--seed", "12", "--player", "Tester"];

    [OwnScreenFact]
    public void A_session_played_with_the_mouse_and_keys_comes_back_as_it_was_left()
    {
        using var server = XvfbServer.Start("1920x1440x24", out string? problem) ?? throw new InvalidOperationException(problem);
        using var data = new TempDir();
        var x = new XdoScreen(server);
        string runs = data.File("runs");
        string[] args = ["--data-dir", data.Path, "--record", runs, .. Options];

        using (var game = KorvaleOnScreen.Launch(server, args))
        {
            try
            {
                PlayTheSession(game, x, data, server.Name);
            }
            finally
            {
                output.WriteLine(string.Join('\n', game.Lines));
            }
        }

        // The run, with its pause, its resume and the window's change of size in the middle of a
        // drag, replays from its recording to the score it had.
        string recording = Assert.Single(Directory.GetFiles(runs, "*.kvrec"));
        var verified = KorvaleProcess.Run(["--headless", "--verify", recording], timeoutMs: 60_000);
        Assert.True(verified.ExitCode == 0, verified.Stdout + verified.Stderr);

        string stored = File.ReadAllText(data.File(DesktopSettings.FileName));
        foreach (string line in new[] { "window.x=300", "window.y=100", "window.width=600", "window.height=1000", "window.fullscreen=0", "music.volume=90" })
        {
            Assert.Contains(line + "\n", stored, StringComparison.Ordinal);
        }

        using var again = KorvaleOnScreen.Launch(server, args);
        try
        {
            string id = x.WaitForWindow(again, a => a == Moved, Wait);
            int at = again.WaitFor("menu ready for input", -1, Wait);
            Tap(x, id, Gear);
            again.WaitFor("settings: opened (music 90%, full screen off, frame rate VSync)", at, Wait);
            Assert.Equal(Moved, x.Geometry(id));
            again.Stop();
            Assert.Equal(0, again.ExitCode);
        }
        finally
        {
            output.WriteLine(string.Join('\n', again.Lines));
        }
    }

    private static void PlayTheSession(KorvaleOnScreen game, XdoScreen x, TempDir data, string display)
    {
        string id = x.WaitForWindow(game, a => a.Width == Width && a.Height == Height, Wait);
        x.Focus(id);
        // The clip has loaded (so the crash offers the revive) and the menu takes input.
        int at = Math.Max(game.WaitFor("Ad Loaded", -1, Wait), game.WaitFor("menu ready for input", -1, Wait));

        Tap(x, id, Play);
        at = game.WaitFor("run ready for the first touch", at, Wait);
        // Pressed on the sprite and dragged; F11 in the middle of the drag, and the drag goes on.
        MoveTo(x, id, Sprite);
        x.Down();
        int started = game.WaitFor("run started", at, Wait);
        // The sprite keeps its offset from the pointer, also across the change of the window's
        // size: it moves by the pointer's steps at the scale of the moment.
        var sprite = Sprite * new Vector2(Width, Height);
        sprite.X += Drag(x, 3) / Scale(x, id);
        Hold(x, "F11", () => x.Geometry(id) == FullScreen, "full screen");
        sprite.X += Drag(x, -3) / Scale(x, id);

        // Another window takes the focus: the run pauses.
        int paused;
        using (var other = new OtherXWindow("Korvale focus thief", display))
        {
            x.Run("windowfocus", "--sync", other.Id);
            paused = game.WaitFor("run paused at score:- ", started, Wait);
            x.Up();
            Assert.Equal(-1, game.Find("run crashed", started));
            x.Focus(id);
        }
        int score = ScoreIn(game.Lines[paused]);
        Assert.True(score > 0, $"the run paused at {score}");

        // Space on the pause window is Resume; the finger down on the sprite makes the run live again.
        Hold(x, "space", () => game.Find("pause window closed", paused) >= 0, "the pause window closed");
        MoveTo(x, id, sprite / new Vector2(Width, Height));
        x.Down();
        at = game.WaitFor("run resumed at score:- " + score.ToString(CultureInfo.InvariantCulture), paused, Wait);

        // Dragged sideways into the edge: the crash offers the revive; Esc is "No thanks".
        for (int i = 0; i < 80 && game.Find("run crashed", at) < 0; i++)
        {
            x.MoveBy(-6, 0);
            Thread.Sleep(15);
        }
        at = game.WaitFor("run crashed at score:- ", at, Wait);
        x.Up();
        Assert.EndsWith(", revive offered", game.Lines[at], StringComparison.Ordinal);
        Assert.True(ScoreIn(game.Lines[at]) >= score);
        Hold(x, "Escape", () => game.Find("Score Game over", at) >= 0, "the game-over screen");
        at = game.WaitFor("Score Game over", at, Wait);
        Assert.Equal(-1, game.Find("Rewarded Ad Completed", started));

        // The share sheet, "Copy text", and the sheet's word that it was copied.
        Tap(x, id, Share);
        at = game.WaitFor("share: the sheet is shown", at, Wait);
        Tap(x, id, CopyText);
        at = game.WaitFor("share: the sheet says \"Copied\"", at, Wait);
        game.WaitFor("Share result: Shared, selected app: Copy text", at, Wait);
        at = game.WaitFor("share: the sheet is closed", at, Wait);

        // Home, the settings: the volume a step down and full screen off; Enter is Done.
        Tap(x, id, Home);
        at = game.WaitFor("menu ready for input", at, Wait);
        Tap(x, id, Gear);
        at = game.WaitFor("settings: opened (music 100%, full screen on, frame rate VSync)", at, Wait);
        Tap(x, id, VolumeDown);
        at = game.WaitFor("settings: now music 90%, full screen on", at, Wait);
        Tap(x, id, FullScreenSwitch);
        at = game.WaitFor("settings: now music 90%, full screen off", at, Wait);
        x.WaitForWindow(game, a => a.Width == Width && a.Height == Height, Wait);
        Hold(x, "Return", () => game.Find("settings: closed", at) >= 0, "the settings closed");

        // The window moved and resized as a window manager would, and held still until stored.
        x.Run("windowmove", "--sync", id, "300", "100");
        x.Run("windowsize", "--sync", id, "600", "1000");
        x.WaitForWindow(game, a => a == Moved, Wait);
        WaitForFile(data.File(DesktopSettings.FileName), "window.height=1000\n");

        // Esc asks whether to quit; Enter is Quit.
        x.Focus(id);
        Hold(x, "Escape", () => game.Find("asking whether to quit", at) >= 0, "the quit question");
        Hold(x, "Return", () => game.Find("quit from the main menu", at) >= 0, "the quit");
        Assert.Equal(0, game.WaitForExit(Wait));
    }

    private static Vector2 InSettings(float fx, float fy) => new(0.07f + 0.86f * fx, 0.22f + 0.56f * fy);

    /// <summary>A point of the virtual screen in the window's pixels, through the letterbox the
    /// window's present size gives.</summary>
    private static (int X, int Y) InWindow(XdoScreen x, string id, Vector2 at)
    {
        var size = x.Geometry(id);
        var p = Letterbox.Fit(size.Width, size.Height, Width, Height).ToWindow(new Vector2(at.X * Width, at.Y * Height));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    private static void MoveTo(XdoScreen x, string id, Vector2 at)
    {
        var (px, py) = InWindow(x, id, at);
        x.MoveTo(id, px, py);
    }

    /// <summary>A tap on a point of the virtual screen. The button is held for a second: the
    /// game sees the mouse's state once a frame, so a press and release that both fall within
    /// one frame are never seen, and the first frame of a screen just shown (its pictures
    /// painted) can take a good part of a second on a loaded machine.</summary>
    private static void Tap(XdoScreen x, string id, Vector2 at)
    {
        var (px, py) = InWindow(x, id, at);
        x.Click(id, px, py, TimeSpan.FromSeconds(1));
    }

    /// <summary>The window's pixels to one of the virtual screen.</summary>
    private static float Scale(XdoScreen x, string id)
    {
        var size = x.Geometry(id);
        return Letterbox.Fit(size.Width, size.Height, Width, Height).Scale;
    }

    /// <summary>A few small sideways steps of the held pointer, a frame or more apart; gives
    /// how far it went in window pixels.</summary>
    private static int Drag(XdoScreen x, int step)
    {
        const int steps = 4;
        for (int i = 0; i < steps; i++)
        {
            x.MoveBy(step, 0);
            Thread.Sleep(30);
        }
        return steps * step;
    }

    /// <summary>Holds a key down until the game shows it took it (bounded), then lets it go:
    /// raylib loses a key pressed and released within one frame.</summary>
    private static void Hold(XdoScreen x, string key, Func<bool> taken, string what)
    {
        x.Run("keydown", key);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!taken())
            {
                if (clock.Elapsed > Wait)
                {
                    throw new Xunit.Sdk.XunitException($"{key} held for {Wait.TotalSeconds:0} s and still not {what}");
                }
                Thread.Sleep(50);
            }
        }
        finally
        {
            x.Run("keyup", key);
        }
    }

    private static void WaitForFile(string path, string text)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Wait)
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (IOException)
            {
                // Being replaced at this moment.
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"{path} never held \"{text.Trim()}\"");
    }

    private static int ScoreIn(string line)
    {
        string rest = line[(line.IndexOf("score:- ", StringComparison.Ordinal) + "score:- ".Length)..];
        int end = rest.IndexOf(',', StringComparison.Ordinal);
        return int.Parse(end < 0 ? rest : rest[..end], NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
