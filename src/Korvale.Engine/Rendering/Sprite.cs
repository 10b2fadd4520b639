using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Engine data for a picture: its size in pixels, how many pixels make one world unit, its
/// pivot (fractions from the lower left) and the painter that makes its pixels. The backend
/// paints a sprite on first use and caches the texture; the headless host never paints. A picture
/// made for one occasion (a share preview) is <see cref="Release"/>d when it is no longer shown.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, ISpritePainter painter, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        }
        this.name = name;
        this.width = width;
        this.height = height;
        this.painter = painter;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; }
    public Vector2 pivot { get; }
    public ISpritePainter painter { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain stretch.</summary>
    public Vector4 border { get; init; }

    /// <summary>The part of the picture that is not transparent, when it is known and worth
    /// drawing alone; null draws the whole rectangle.</summary>
    public SpriteMesh? mesh { get; init; }

    /// <summary>Whether <see cref="Release"/> was called.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Tells the backend that the picture is no longer shown, so what it painted for it
    /// (the texture) is freed at the end of the frame. Drawn again, it is painted again.</summary>
    public void Release() => IsReleased = true;

    public override string ToString() => name;
}
