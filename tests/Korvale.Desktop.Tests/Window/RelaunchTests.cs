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
        var wanted = new ScreenArea(150, 120, 540, 900);
        if (how == "stored off the screen")
        {
            var stored = DesktopSettings.Open(data.Path, _ => { });
            stored.Window = new ScreenArea(4000, -900, 800, 2000);
            wanted = new ScreenArea(1120, WindowPlacement.TitleBar, 800, 1040);
        }
        else
        {
            using var first = Launch(server, data.Path);
            // The first launch's own placement first (fitted to the 1080 high screen), then the player's.
            string id = WaitForWindow(server, first, a => a.Width == 546);
            Thread.Sleep(1000);
            X(server, "windowmove", "--sync", id, "150", "120");
            X(server, "windowsize", "--sync", id, "540", "900");
            WaitForWindow(server, first, a => a == wanted);
            if (how == "full screen")
            {
                X(server, "mousemove", "--window", id, "10", "10");
                X(server, "windowfocus", "--sync", id);
                Thread.Sleep(1000);
                X(server, "keydown", "F11");
                Thread.Sleep(300);
                X(server, "keyup", "F11");
                WaitForWindow(server, first, a => a == new ScreenArea(0, 0, 1920, 1080));
            }
            // Held still for longer than the settle time, then ended as a signal ends it.
            Thread.Sleep(1500);
            Stop(first);
            string text = File.ReadAllText(data.File(DesktopSettings.FileName));
            Assert.Contains("window.x=150\n", text, StringComparison.Ordinal);
            Assert.Contains("window.height=900\n", text, StringComparison.Ordinal);
            Assert.Equal(how == "full screen", text.Contains("window.fullscreen=1\n", StringComparison.Ordinal));
        }

        using var second = Launch(server, data.Path);
        var full = new ScreenArea(0, 0, 1920, 1080);
        var expected = how == "full screen" ? full : wanted;
        WaitForWindow(server, second, a => a == expected);
        Thread.Sleep(500);
        Assert.Equal(expected, Geometry(server, WaitForWindow(server, second, _ => true)));
        Stop(second);
    }

    [OwnScreenTheory]
    [InlineData("notes.txt")]
    [InlineData("prefs.txt.bak")]
    public void Reset_all_data_deletes_exactly_the_games_files_and_the_game_starts_afresh(string foreign)
    {
        using var server = XvfbServer.Start("1920x1440x24", out string? problem) ?? throw new InvalidOperationException(problem);
        using var data = new TempDir();
        string[] ours = ["leaderboard.db.damaged-20240101-120000", "korvale.log.1", "prefs.txt.damaged-20240101-120000"];
        string[] theirs = [foreign, "recordings/mine.kvrec", "leaderboard.db.old", "cache/keep.png"];
        foreach (string name in ours.Concat(theirs))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(data.File(name))!);
            File.WriteAllText(data.File(name), name);
        }
        File.WriteAllBytes(data.File("prefs.txt"), PrefsWithBest(4321));

        using var game = Launch(server, data.Path);
        string id = WaitForWindow(server, game, a => a.Width == 720 && a.Height == 1280);
        // Past the intro and the menu's opening.
        Thread.Sleep(8000);
        Click(server, id, 655, 58);
        Click(server, id, 360, 823);
        Thread.Sleep(500);
        // The question's Delete, on the left of its two buttons.
        Click(server, id, 201, 961);

        var clock = Stopwatch.StartNew();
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
        Stop(game);
        Assert.DoesNotContain("highscore=4321", File.Exists(data.File("prefs.txt")) ? File.ReadAllText(data.File("prefs.txt")) : "", StringComparison.Ordinal);
    }

    private static byte[] PrefsWithBest(int best)
    {
        byte[] body = Encoding.UTF8.GetBytes($"korvale-prefs 1\nhighscore={best.ToString(CultureInfo.InvariantCulture)}\n");
        return [.. body, .. Encoding.ASCII.GetBytes($"end {System.IO.Hashing.Crc32.HashToUInt32(body):x8}\n")];
    }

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

    private static void Click(XvfbServer server, string id, int x, int y)
    {
        X(server, "mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        X(server, "mousedown", "1");
        Thread.Sleep(200);
        X(server, "mouseup", "1");
        Thread.Sleep(300);
    }

    private static Process Launch(XvfbServer server, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (string a in new[] { KorvaleProcess.DllPath, "--data-dir", dataDir, "--offline" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = server.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            Posix.Terminate(p.Id);
            if (!p.WaitForExit(15_000))
            {
                p.Kill();
            }
        }
        p.WaitForExit();
    }

    /// <summary>Polls (bounded) until the window's geometry satisfies the test; gives its id.</summary>
    private static string WaitForWindow(XvfbServer server, Process game, Func<ScreenArea, bool> ok)
    {
        var clock = Stopwatch.StartNew();
        ScreenArea? last = null;
        while (clock.Elapsed < Wait && !game.HasExited)
        {
            string? id = X(server, true, "search", "--name", "^Korvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            if (id != null)
            {
                last = Geometry(server, id);
                if (ok(last.Value))
                {
                    return id;
                }
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"the window never came as expected; last seen {last?.ToString() ?? "never"}{(game.HasExited ? $", korvale exited {game.ExitCode}" : "")}");
    }

    private static ScreenArea Geometry(XvfbServer server, string id)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in X(server, "getwindowgeometry", "--shell", id).Split('\n'))
        {
            var parts = line.Split('=', 2);
            if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int v))
            {
                values[parts[0].Trim()] = v;
            }
        }
        return new ScreenArea(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private static string X(XvfbServer server, params string[] args) => X(server, false, args);

    private static string X(XvfbServer server, bool allowFailure, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = server.Name;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        }
        return output.Trim();
    }
}
