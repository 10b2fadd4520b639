namespace Korvale.Desktop;

/// <summary>
/// Where a new window goes: the virtual screen's size when it fits on the monitor's work area
/// with room for a title bar above it, otherwise shrunk in the same shape to nine tenths of
/// the area; then centred on the area with its title bar, so the whole frame, close button
/// included, is on the screen.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The room left above the window for the window manager's title bar.</summary>
    public const int TitleBar = 40;

    /// <summary>The window's client area: x, y of its top left, width, height.</summary>
    public static ScreenArea Place(int virtualWidth, int virtualHeight, ScreenArea workArea)
    {
        int w = virtualWidth, h = virtualHeight;
        if (workArea.IsEmpty)
        {
            return new ScreenArea(0, 0, w, h);
        }
        if (w > workArea.Width || h + TitleBar > workArea.Height)
        {
            float s = MathF.Min(workArea.Width * 0.9f / w, workArea.Height * 0.9f / h);
            w = Math.Max(1, (int)(w * s));
            h = Math.Max(1, (int)(h * s));
        }
        int x = workArea.X + (workArea.Width - w) / 2;
        int y = workArea.Y + TitleBar + (workArea.Height - TitleBar - h) / 2;
        return new ScreenArea(x, Math.Max(workArea.Y, y), w, h);
    }

    /// <summary>
    /// A stored window kept on the work area: no larger than the area leaves room for (its title
    /// bar included), then moved as little as needed to lie wholly on it. A window left on a
    /// monitor since unplugged, or a screen grown smaller, so comes back where it can be seen.
    /// </summary>
    public static ScreenArea Keep(ScreenArea stored, ScreenArea workArea)
    {
        if (workArea.IsEmpty)
        {
            return stored;
        }
        int w = Math.Clamp(stored.Width, 1, workArea.Width);
        int h = Math.Clamp(stored.Height, 1, Math.Max(1, workArea.Height - TitleBar));
        int x = Math.Clamp(stored.X, workArea.X, workArea.Right - w);
        int y = Math.Clamp(stored.Y, Math.Min(workArea.Y + TitleBar, workArea.Bottom - h), workArea.Bottom - h);
        return new ScreenArea(x, y, w, h);
    }
}
