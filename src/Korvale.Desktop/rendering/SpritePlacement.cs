using System.Numerics;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Where a sprite's rectangle lands on the virtual screen, as raylib's textured quad would put
/// it: its size in pixels, turned by a rotation in degrees (clockwise, y down) around an anchor,
/// the anchor's offset inside the rectangle, and whether the picture is mirrored.
/// </summary>
public readonly record struct SpritePlacement(Vector2 Anchor, Vector2 Origin, float Width, float Height, bool FlipX, bool FlipY, float Rotation)
{
    /// <summary>The screen point of a point of the picture, given as fractions of its size from its top left.</summary>
    public Vector2 At(float u, float v, float cos, float sin)
    {
        float fx = (FlipX ? 1f - u : u) * Width, fy = (FlipY ? 1f - v : v) * Height;
        if (Rotation == 0f)
        {
            return new Vector2(Anchor.X - Origin.X + fx, Anchor.Y - Origin.Y + fy);
        }
        float x = fx - Origin.X, y = fy - Origin.Y;
        return new Vector2(Anchor.X + x * cos - y * sin, Anchor.Y + x * sin + y * cos);
    }
}
