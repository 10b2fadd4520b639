/*
 * Starts korvale as a process of its own on a private Xvfb screen and checks where its window
 * settles. The test publishes the work area before the launch, so that it is there when the window
 * is placed. It then polls the window's geometry through xdotool until the window lies on the
 * area, and checks the room for the title bar and the window's proportions. The external tools go
 * through Run, which points DISPLAY at the private server.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Window;

/// <summary>Where korvale's window opens: on the monitor's work area, whole, title bar included.</summary>
[SupportedOSPlatform("linux")]
public sealed class FirstWindowTests
{
    private static readonly TimeSpan WindowWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// korvale on a 1920 × 1080 screen, too small for the 720 × 1280 virtual screen: the window
    /// opens shrunk and wholly on the work area, which a window manager publishes on the root
    /// window (set here with xprop: a panel at the bottom, one at the top, a dock at the left),
    /// with the title bar's room above it.
    /// </summary>
    [OwnScreenTheory]
    [InlineData(null)]
    [InlineData("0, 0, 1920, 1040")]
    [InlineData("0, 60, 1920, 1020")]
    [InlineData("100, 0, 1820, 1080")]
    public void On_a_1920_by_1080_screen_the_window_opens_whole_on_the_work_area(string? workArea)
    {
        // Declared first and so disposed last: the server outlives the game and the data
        // directory.
        using var server = XvfbServer.Start("1920x1080x24", out string? problem)
            ?? throw new InvalidOperationException(problem);
        // With no work area published, the window may use the whole screen.
        var area = new ScreenArea(0, 0, 1920, 1080);
        if (workArea != null)
        {
            // Format 32c writes the four numbers as 32-bit cardinals, in the order x, y, width,
            // height. "0, 60, 1920, 1020" thus leaves 60 pixels free for a panel at the top.
            Run(server, "xprop", "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", workArea);
            int[] v = Array.ConvertAll(workArea.Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
            area = new ScreenArea(v[0], v[1], v[2], v[3]);
        }
        using var data = new TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(KorvaleProcess.DllPath);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data.Path);
        psi.ArgumentList.Add("--offline");
        psi.Environment["DISPLAY"] = server.Name;
        // Without this variable the game cannot find the Wayland session of whoever runs the
        // tests, and has to use the X display set above.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        // The output is thrown away but must still be read, since a full pipe would block the
        // game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var shown = WaitForPlacedWindow(server, area, game);
            // The geometry does not include the title bar, so its height has to fit between the
            // area's top and the window's Y.
            Assert.True(shown.Y - WindowPlacement.TitleBar >= area.Y, $"no room for the title bar: {shown} on {area}");
            // 720 / 1280 is 0.5625. The 0.005 either way allows for a shrunk size rounded to whole
            // pixels.
            Assert.InRange(shown.Width / (float)shown.Height, 720 / 1280f - 0.005f, 720 / 1280f + 0.005f);
        }
        finally
        {
            // Runs after a failed check too, so no game is left behind. Kill follows only if the
            // game is still running 10 seconds after Terminate.
            if (!game.HasExited)
            {
                Posix.Terminate(game.Id);
                if (!game.WaitForExit(10_000))
                {
                    game.Kill();
                }
            }
        }
    }

    /// <summary>Polls the window's geometry (bounded) until it lies wholly on the area, and holds there.</summary>
    private static ScreenArea WaitForPlacedWindow(XvfbServer server, ScreenArea area, Process game)
    {
        var clock = Stopwatch.StartNew();
        ScreenArea? last = null;
        while (clock.Elapsed < WindowWait && !game.HasExited)
        {
            // xdotool search exits with an error while no window matches, which is normal until
            // the game has opened one. The true lets that pass, and the empty output then gives a
            // null id.
            string ids = Run(server, "xdotool", true, "search", "--name", "^Korvale$");
            string? id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (id != null)
            {
                last = Geometry(server, id.Trim());
                if (Inside(last.Value, area))
                {
                    // A second look after 300 ms catches a window that only passed through the
                    // area or was moved after it opened.
                    Thread.Sleep(300);
                    last = Geometry(server, id.Trim());
                    Assert.True(Inside(last.Value, area), $"the window left the work area: {last} on {area}");
                    return last.Value;
                }
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"the window never lay wholly on the work area {area}; last seen {last?.ToString() ?? "never"}{(game.HasExited ? $", korvale exited {game.ExitCode}" : "")}");
    }

    /// <summary>
    /// Shared edges count as inside, so a window that exactly fills the area passes.
    /// </summary>
    private static bool Inside(ScreenArea window, ScreenArea area) =>
        window.X >= area.X && window.Y >= area.Y && window.Right <= area.Right && window.Bottom <= area.Bottom;

    /// <summary>
    /// The --shell output has one KEY=value per line: "X=100" is stored as 100 under "X". Lines
    /// without a whole number are skipped, and a missing key throws at the return.
    /// </summary>
    private static ScreenArea Geometry(XvfbServer server, string id)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Run(server, "xdotool", "getwindowgeometry", "--shell", id).Split('\n'))
        {
            var parts = line.Split('=', 2);
            if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int v))
            {
                values[parts[0].Trim()] = v;
            }
        }
        return new ScreenArea(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private static string Run(XvfbServer server, string program, params string[] args) => Run(server, program, false, args);

    /// <summary>
    /// A non-zero exit code throws with the command and its error text, unless allowFailure is set;
    /// then the caller gets whatever was printed, trimmed.
    /// </summary>
    private static string Run(XvfbServer server, string program, bool allowFailure, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        }
        return output.Trim();
    }
}
