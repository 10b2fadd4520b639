using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// Window hosts for tests. One raylib window serves the whole run (each host reuses it and
/// releases only its own textures and fonts); GLFW and Mesa are not meant to be brought up and
/// torn down dozens of times in one process.
/// </summary>
public static class TestWindow
{
    public static WindowHost Open(World world, List<string>? log = null) =>
        new(world, line => log?.Add(line), vsync: false, withAudio: false) { KeepWindowOpen = true };

    /// <summary>The size of the monitor the window is on (the whole screen under Xvfb).</summary>
    public static (int width, int height) Monitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// Moves the window, as little as needed, so that the given window points lie on the screen:
    /// the pointer reaches only what the screen shows, and a window larger than a small screen
    /// (there is no window manager under Xvfb to keep it on it) may hang off any edge.
    /// </summary>
    public static void ShowOnScreen(WindowHost host, params (int x, int y)[] windowPoints)
    {
        var (screenW, screenH) = Monitor();
        int minX = windowPoints.Min(p => p.x), maxX = windowPoints.Max(p => p.x);
        int minY = windowPoints.Min(p => p.y), maxY = windowPoints.Max(p => p.y);
        if (maxX - minX >= screenW || maxY - minY >= screenH)
        {
            throw new InvalidOperationException($"the points span {maxX - minX} × {maxY - minY}, more than the {screenW} × {screenH} screen shows");
        }
        var at = Raylib.GetWindowPosition();
        int x = Math.Clamp((int)at.X, -minX, screenW - 1 - maxX);
        int y = Math.Clamp((int)at.Y, -minY, screenH - 1 - maxY);
        if (x != (int)at.X || y != (int)at.Y)
        {
            Raylib.SetWindowPosition(x, y);
            host.Run(2);
        }
    }
}
