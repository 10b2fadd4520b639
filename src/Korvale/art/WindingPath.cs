using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// The game's picture of a path: a centre line that winds from the bottom of a box to its top.
/// The menu's path picture, the emblem and the intro all draw this same line.
/// </summary>
internal static class WindingPath
{
    /// <summary>The centre line inside a box, from its bottom to its top, as a smooth polyline.</summary>
    public static SKPath CentreLine(SKRect box, float turns = 1.25f, int samples = 140, float easeLength = 0.3f)
    {
        using var p = new SKPathBuilder();
        float amp = box.Width * 0.5f;
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            // The sway eases in and out (no kink) so the line starts and ends on the box's centre, heading straight.
            float env = Gfx.Ease(t / easeLength) * Gfx.Ease((1f - t) / easeLength);
            float x = box.MidX + amp * env * MathF.Sin(t * turns * 2f * MathF.PI);
            float y = box.Bottom - t * box.Height;
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        return p.Detach();
    }

    /// <summary>The corridor around a centre line, as a fillable shape with round ends.</summary>
    public static SKPath Corridor(SKPath centre, float halfWidth) => Gfx.Outline(centre, halfWidth * 2f);

    /// <summary>
    /// A white mask of the corridor; the inner one is shaded slightly darker towards its edges
    /// so that a tint looks rich, the outer one is solid.
    /// </summary>
    public static void Mask(SKCanvas c, SKPath centre, float halfWidth, bool shaded)
    {
        using var shape = Corridor(centre, halfWidth);
        using (var fill = Gfx.Fill(shaded ? Gfx.Hex(0xD4D4D4) : SKColors.White))
        {
            c.DrawPath(shape, fill);
        }
        if (!shaded)
        {
            return;
        }
        // Light rises towards the centre line: a wide soft white stroke inside the corridor.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var light = Gfx.Stroke(SKColors.White, halfWidth * 1.3f).Blur(halfWidth * 0.3f))
        {
            c.DrawPath(centre, light);
        }
        c.Restore();
    }

    /// <summary>A point and direction at a fraction of the line's length.</summary>
    public static (SKPoint position, SKPoint tangent) At(SKPath centre, float fraction)
    {
        using var m = new SKPathMeasure(centre, false, 1f);
        m.GetPositionAndTangent(Math.Clamp(fraction, 0f, 1f) * m.Length, out var pos, out var tan);
        return (pos, tan);
    }
}
