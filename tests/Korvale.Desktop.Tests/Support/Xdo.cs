using System.Diagnostics;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Drives the X pointer with xdotool, as a person's mouse would.</summary>
public static class Xdo
{
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        }
        return output.Trim();
    }

    /// <summary>The X window of the open korvale window (titled exactly "Korvale").</summary>
    public static string FindKorvaleWindow()
    {
        var ids = Run("search", "--name", "^Korvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        return ids[^1].Trim();
    }

    public static void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>Gives the window the keyboard focus (there is no window manager under Xvfb to do it).</summary>
    public static void Focus(string window)
    {
        Run("mousemove", "--window", window, "10", "10");
        Run("windowfocus", "--sync", window);
    }

    public static void Down() => Run("mousedown", "1");

    public static void Up() => Run("mouseup", "1");
}
