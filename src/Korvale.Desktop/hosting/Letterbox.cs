using System.Numerics;

namespace Korvale.Desktop;

/// <summary>
/// How the virtual screen sits in the window: scaled uniformly to fit, centred, with bars on
/// the sides that are left over. Window coordinates have their origin at the top left (as the
/// mouse reports them); virtual-screen pixels have theirs at the bottom left (as the game wants).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        float sx = windowWidth / (float)virtualWidth, sy = windowHeight / (float)virtualHeight;
        float s = MathF.Max(1e-6f, MathF.Min(sx, sy));
        return new Letterbox(s, (windowWidth - virtualWidth * s) / 2f, (windowHeight - virtualHeight * s) / 2f, virtualWidth, virtualHeight);
    }

    /// <summary>True when the virtual screen fills the window one to one (no scaling, no bars).</summary>
    public bool IsIdentity => Scale == 1f && OffsetX == 0f && OffsetY == 0f;

    /// <summary>The window rectangle the virtual screen is drawn into: x, y (top left), width, height.</summary>
    public (float x, float y, float w, float h) Target => (OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

    /// <summary>A window point (origin top left) in virtual-screen pixels (origin bottom left).</summary>
    public Vector2 ToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, VirtualHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A virtual-screen pixel (origin bottom left) in window coordinates (origin top left).</summary>
    public Vector2 ToWindow(Vector2 virtualPixel) =>
        new(OffsetX + virtualPixel.X * Scale, OffsetY + (VirtualHeight - virtualPixel.Y) * Scale);

    /// <summary>Whether a virtual point lies on the virtual screen (not in a bar).</summary>
    public bool Contains(Vector2 virtualPixel) =>
        virtualPixel.X >= 0 && virtualPixel.Y >= 0 && virtualPixel.X < VirtualWidth && virtualPixel.Y < VirtualHeight;

    /// <summary>Clamps a virtual point onto the screen (a finger dragged into a bar stays on the edge).</summary>
    public Vector2 Clamp(Vector2 virtualPixel) =>
        new(Math.Clamp(virtualPixel.X, 0f, VirtualWidth - 1e-3f), Math.Clamp(virtualPixel.Y, 0f, VirtualHeight - 1e-3f));
}
