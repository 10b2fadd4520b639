/*
 * Runs the real program as a separate process on a virtual X screen, with a temporary data folder,
 * and judges it by its window, its log and the files it leaves. One test leaves a window placement
 * behind, by moving the window or by writing the settings directly, and launches the game to see
 * where it opens. The other fills the folder with the game's files and foreign ones, clicks
 * through the reset, and checks which survive. Steps wait for a window or a log line where there
 * is one and sleep where there is not.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Window;

/// <summary>korvale launched twice on a screen of its own: the window comes back as it was left,
/// and "Reset all data" deletes only the game's files before the game starts again.</summary>
[SupportedOSPlatform("linux")]
public sealed class RelaunchTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [OwnScreenTheory]
    [InlineData("moved")]
    [InlineData("full screen")]
    [InlineData("stored off the screen")]
    public void The_window_opens_at_the_next_launch_as_it_was_left(string how)
    {
        using var server = XvfbServer.Start("1920x1080x24", out string? problem) ?? throw new InvalidOperationException(problem);
        using var data = new TempDir();
        var x = new XdoScreen(server);
        var wanted = new ScreenArea(150, 120, 540, 900);
        if (how == "stored off the screen")
        {
            var stored = DesktopSettings.Open(data.Path, _ => { });
            stored.Window = new ScreenArea(4000, -900, 800, 2000);
            // The stored window is brought back onto the 1920 x 1080 screen: x becomes 1920 - 800
            // = 1120, y leaves room for the title bar, and the height shrinks from 2000 to 1040.
            wanted = new ScreenArea(1120, WindowPlacement.TitleBar, 800, 1040);
        }
        else
        {
            // Disposed at the end of this block, so the first process is done with the data folder
            // before the second launch opens it.
            using var first = Launch(server, data.Path);
            // The first launch's own placement first (fitted to the 1080 high screen), then the player's.
            string id = x.WaitForWindow(first, a => a.Width == 546, Wait);
            Thread.Sleep(1000);
            x.Run("windowmove", "--sync", id, "150", "120");
            x.Run("windowsize", "--sync", id, "540", "900");
            x.WaitForWindow(first, a => a == wanted, Wait);
            if (how == "full screen")
            {
                // The key goes to the focused window, so focus comes first; the pause between down
                // and up lets the game see the key held.
                x.Focus(id);
                Thread.Sleep(1000);
                x.Run("keydown", "F11");
                Thread.Sleep(300);
                x.Run("keyup", "F11");
                x.WaitForWindow(first, a => a == new ScreenArea(0, 0, 1920, 1080), Wait);
            }
            // Held still for longer than the settle time, then ended as a signal ends it.
            Thread.Sleep(1500);
            first.Stop();
            string text = File.ReadAllText(data.File(DesktopSettings.FileName));
            // These lines are expected in full screen too: the windowed placement is kept beside
            // the flag and not overwritten by 1920 x 1080.
            Assert.Contains("window.x=150\n", text, StringComparison.Ordinal);
            Assert.Contains("window.height=900\n", text, StringComparison.Ordinal);
            // Compares both ways, so a window that was merely moved must not have the flag stored.
            Assert.Equal(how == "full screen", text.Contains("window.fullscreen=1\n", StringComparison.Ordinal));
        }

        using var second = Launch(server, data.Path);
        var full = new ScreenArea(0, 0, 1920, 1080);
        var expected = how == "full screen" ? full : wanted;
        x.WaitForWindow(second, a => a == expected, Wait);
        // A window may pass through the right place and move on, so its geometry is read again
        // after a pause.
        Thread.Sleep(500);
        Assert.Equal(expected, x.Geometry(x.WaitForWindow(second, _ => true, Wait)));
        second.Stop();
    }

    [OwnScreenTheory]
    [InlineData("notes.txt")]
    [InlineData("prefs.txt.bak")]
    public void Reset_all_data_deletes_exactly_the_games_files_and_the_game_starts_afresh(string foreign)
    {
        // The screen is 1440 high so that the window opens at its full 720 x 1280; the clicks
        // below are given in that window's pixels.
        using var server = XvfbServer.Start("1920x1440x24", out string? problem) ?? throw new InvalidOperationException(problem);
        using var data = new TempDir();
        string[] ours = ["leaderboard.db.damaged-20240101-120000", "korvale.log.1", "prefs.txt.damaged-20240101-120000"];
        // Some of these names come close to the game's own, which catches a reset that deletes by
        // a loose prefix.
        string[] theirs = [foreign, "recordings/mine.kvrec", "leaderboard.db.old", "cache/keep.png"];
        foreach (string name in ours.Concat(theirs))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(data.File(name))!);
            // Each file holds its own name, so the later check notices changed contents as well as
            // a missing file.
            File.WriteAllText(data.File(name), name);
        }
        File.WriteAllBytes(data.File("prefs.txt"), PrefsWithBest(4321));

        using var game = Launch(server, data.Path);
        var x = new XdoScreen(server);
        string id = x.WaitForWindow(game, a => a.Width == 720 && a.Height == 1280, Wait);
        game.WaitFor("menu ready for input", -1, Wait);
        Click(x, id, 655, 58);
        game.WaitFor("settings: opened", -1, Wait);
        Click(x, id, 360, 823);
        Thread.Sleep(500);
        // The question's Delete, on the left of its two buttons.
        Click(x, id, 201, 961);

        var clock = Stopwatch.StartNew();
        // The reset has no window change to wait for, so the log is polled until the line appears
        // or the time is up.
        while (clock.Elapsed < Wait && !LogSays(data.File("korvale.log"), "reset all data: deleted"))
        {
            Thread.Sleep(200);
        }
        Assert.True(LogSays(data.File("korvale.log"), "reset all data: deleted"), "the reset never happened");
        Thread.Sleep(2000);
        Assert.False(game.HasExited, "the game did not go on after the reset");
        foreach (string name in ours)
        {
            Assert.False(File.Exists(data.File(name)), name + " was not deleted");
        }
        foreach (string name in theirs)
        {
            Assert.Equal(name, File.ReadAllText(data.File(name)));
        }
        Assert.True(File.Exists(data.File(DataFolderLock.FileName)));
        game.Stop();
        // The preferences file may be absent after the reset; if there is one, the old best score
        // must not be in it.
        Assert.DoesNotContain("highscore=4321", File.Exists(data.File("prefs.txt")) ? File.ReadAllText(data.File("prefs.txt")) : "", StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a preferences file whose last line is "end" and the CRC-32 of all bytes before it,
    /// line breaks included, as eight lower-case hex digits. A change to the body needs a new sum.
    /// </summary>
    private static byte[] PrefsWithBest(int best)
    {
        byte[] body = Encoding.UTF8.GetBytes($"korvale-prefs 1\nhighscore={best.ToString(CultureInfo.InvariantCulture)}\n");
        return [.. body, .. Encoding.ASCII.GetBytes($"end {System.IO.Hashing.Crc32.HashToUInt32(body):x8}\n")];
    }

    /// <summary>
    /// The game may be writing or replacing the log during a read; an IOException counts as "not
    /// yet", and the caller's next round tries again.
    /// </summary>
    private static bool LogSays(string path, string text)
    {
        try
        {
            return File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The pauses let the screen settle before the click and give the game time to react before the
    /// next step.
    /// </summary>
    private static void Click(XdoScreen x, string id, int x0, int y0)
    {
        Thread.Sleep(200);
        x.Click(id, x0, y0);
        Thread.Sleep(300);
    }

    private static KorvaleOnScreen Launch(XvfbServer server, string dataDir) =>
        KorvaleOnScreen.Launch(server, "--data-dir", dataDir, "--offline");
}
