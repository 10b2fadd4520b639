using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;

namespace Korvale.Desktop.Tests.Support;

/// <summary>xdotool on one X server of a test's own: the pointer, the keys, the focus and the
/// windows' geometry, as a person and a window manager would change them.</summary>
[SupportedOSPlatform("linux")]
public sealed class XdoScreen(XvfbServer server)
{
    /// <summary>How long a press is held before its release: raylib loses a press and a release
    /// that come within one frame, so they are kept well apart.</summary>
    public static readonly TimeSpan PressHold = TimeSpan.FromMilliseconds(250);

    public string Run(params string[] args) => Run(false, args);

    /// <summary>Runs xdotool; a failure gives what it printed instead of throwing.</summary>
    public string TryRun(params string[] args) => Run(true, args);

    /// <summary>The window's client area on the screen.</summary>
    public ScreenArea Geometry(string id)
    {
        var values = Shell("getwindowgeometry", "--shell", id);
        return new ScreenArea(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>The pointer's place on the screen.</summary>
    public (int X, int Y) PointerAt()
    {
        var values = Shell("getmouselocation", "--shell");
        return (values["X"], values["Y"]);
    }

    /// <summary>Polls (bounded) until korvale's window is shown and its geometry satisfies the
    /// test; gives its id.</summary>
    public string WaitForWindow(KorvaleOnScreen game, Func<ScreenArea, bool> ok, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        ScreenArea? last = null;
        while (clock.Elapsed < wait && !game.HasExited)
        {
            string? id = TryRun("search", "--onlyvisible", "--name", "^Korvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
            if (id != null && int.TryParse(id, CultureInfo.InvariantCulture, out _))
            {
                last = Geometry(id);
                if (ok(last.Value))
                {
                    return id;
                }
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"the window never came as expected; last seen {last?.ToString() ?? "never"}{(game.HasExited ? $", korvale exited {game.ExitCode}" : "")}");
    }

    /// <summary>Gives the window the keyboard focus (there is no window manager to do it); the
    /// pointer goes to its top left corner first.</summary>
    public void Focus(string id)
    {
        Run("mousemove", "--window", id, "10", "10");
        Run("windowfocus", "--sync", id);
    }

    /// <summary>The pointer to a point of the window, in its own pixels.</summary>
    public void MoveTo(string id, int x, int y) =>
        Run("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void MoveBy(int dx, int dy) =>
        Run("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));

    public void Down() => Run("mousedown", "1");

    public void Up() => Run("mouseup", "1");

    /// <summary>A click of the left button at a point of the window, the button held for
    /// <paramref name="hold"/> (<see cref="PressHold"/> unless given).</summary>
    public void Click(string id, int x, int y, TimeSpan? hold = null)
    {
        MoveTo(id, x, y);
        Down();
        Thread.Sleep(hold ?? PressHold);
        Up();
    }

    private Dictionary<string, int> Shell(params string[] args)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Run(args).Split('\n'))
        {
            var parts = line.Split('=', 2);
            if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int v))
            {
                values[parts[0].Trim()] = v;
            }
        }
        return values;
    }

    private string Run(bool allowFailure, string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = server.Name;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        }
        return output.Trim();
    }
}
