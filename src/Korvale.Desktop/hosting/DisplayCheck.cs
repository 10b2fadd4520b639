using System.Runtime.InteropServices;

namespace Korvale.Desktop;

/// <summary>
/// Tells whether a window can be opened before raylib tries (its InitWindow crashes the process
/// when there is no display). On Linux that needs DISPLAY (or WAYLAND_DISPLAY) set and an X
/// connection that really opens; other systems always have a desktop.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, otherwise a one-line reason.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux()
            ? LinuxProblem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX)
            : null;

    /// <summary>The decision itself, with the X connection attempt passed in (tests).</summary>
    public static string? LinuxProblem(string? display, string? waylandDisplay, Func<string?> tryOpenX)
    {
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(waylandDisplay))
        {
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run, or use --headless)";
        }
        return tryOpenX();
    }

    /// <summary>Opens and closes an X connection; null on success, else the reason.</summary>
    private static string? TryOpenX()
    {
        string shown = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0)
            {
                return $"no display: cannot open X display '{shown}' (is the X server running? try --headless)";
            }
            // The connection opened, so a window can: a failed close only gets a line on
            // standard error (the check runs before the game's log exists).
            int closed = XCloseDisplay(d);
            if (closed != 0)
            {
                Console.Error.WriteLine($"display: closing the test connection to '{shown}' failed (XCloseDisplay returned {closed})");
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "no display: libX11 is not installed (install libx11-6, or use --headless)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
