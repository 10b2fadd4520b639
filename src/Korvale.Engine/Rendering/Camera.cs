using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Orthographic camera looking down the z axis. <see cref="orthographicSize"/> is half the
/// view height in world units; the width follows the screen's aspect ratio.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;

    public Color32 backgroundColor { get; set; } = Color32.Black;

    public float viewHeight => orthographicSize * 2f;

    public float viewWidth => viewHeight * world.ScreenWidth / world.ScreenHeight;

    protected internal override void OnCreate()
    {
        world.MainCamera ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (world.MainCamera == this)
        {
            world.MainCamera = null;
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to world coordinates; z is kept.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ppu = world.ScreenHeight / viewHeight;
        var c = transform.position;
        return new Vector3(c.X + (screen.X - world.ScreenWidth / 2f) / ppu, c.Y + (screen.Y - world.ScreenHeight / 2f) / ppu, screen.Z);
    }

    /// <summary>World coordinates to screen pixels (origin bottom-left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        float ppu = world.ScreenHeight / viewHeight;
        var c = transform.position;
        return new Vector3(world.ScreenWidth / 2f + (p.X - c.X) * ppu, world.ScreenHeight / 2f + (p.Y - c.Y) * ppu, p.Z);
    }

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => world.ScreenHeight / viewHeight;
}
