using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// Icon outlines as fillable shapes in a unit box: centred on the origin, reaching about one
/// unit each way, y down. Recipes place them with <see cref="Gfx.Place"/> and style them.
/// </summary>
internal static class Glyphs
{
    private static SKPoint P(float x, float y) => new(x, y);

    /// <summary>A play triangle with softened corners, optically centred.</summary>
    public static SKPath Play() =>
        Gfx.Rounded(Gfx.Polygon(P(-0.42f, -0.62f), P(0.66f, 0f), P(-0.42f, 0.62f)), 0.16f);

    /// <summary>A circular arrow turning clockwise.</summary>
    public static SKPath Replay()
    {
        using var arc = new SKPathBuilder();
        arc.AddArc(new SKRect(-0.62f, -0.62f, 0.62f, 0.62f), -60f, 285f);
        var ring = Gfx.Outline(arc, 0.24f, SKStrokeCap.Butt);
        // The arrowhead sits at the arc's start (upper right), pointing along the turn.
        float a = -60f * MathF.PI / 180f;
        var tip = P(0.62f * MathF.Cos(a), 0.62f * MathF.Sin(a));
        var head = Gfx.Rounded(Gfx.Polygon(
            P(tip.X - 0.30f, tip.Y - 0.34f), P(tip.X + 0.34f, tip.Y - 0.12f), P(tip.X - 0.06f, tip.Y + 0.36f)), 0.05f);
        return Gfx.Union(ring, head);
    }

    /// <summary>A house with a door.</summary>
    public static SKPath Home()
    {
        var roof = Gfx.Rounded(Gfx.Polygon(P(0f, -0.78f), P(0.82f, -0.02f), P(0.62f, 0.02f),
            P(0.62f, 0.68f), P(-0.62f, 0.68f), P(-0.62f, 0.02f), P(-0.82f, -0.02f)), 0.1f);
        var door = Gfx.RoundRect(new SKRect(-0.17f, 0.2f, 0.17f, 0.72f), 0.08f);
        return Gfx.Difference(roof, door);
    }

    /// <summary>Three linked nodes.</summary>
    public static SKPath Share()
    {
        var a = P(0.42f, -0.5f);
        var b = P(-0.44f, 0f);
        var c = P(0.42f, 0.5f);
        using var lines = new SKPathBuilder();
        lines.MoveTo(a);
        lines.LineTo(b);
        lines.LineTo(c);
        var shape = Gfx.Outline(lines, 0.14f);
        foreach (var n in new[] { a, b, c })
        {
            shape = Gfx.Union(shape, Gfx.Circle(n.X, n.Y, 0.23f));
        }
        return shape;
    }

    /// <summary>A loudspeaker cone, left of centre.</summary>
    public static SKPath Speaker() =>
        Gfx.Rounded(Gfx.Polygon(P(-0.78f, -0.24f), P(-0.42f, -0.24f), P(0.02f, -0.64f), P(0.02f, 0.64f),
            P(-0.42f, 0.24f), P(-0.78f, 0.24f)), 0.08f);

    public static SKPath SoundOn()
    {
        var shape = Speaker();
        foreach (var (r, sweep) in new[] { (0.36f, 80f), (0.66f, 90f) })
        {
            using var arc = new SKPathBuilder();
            arc.AddArc(new SKRect(0.02f - r, -r, 0.02f + r, r), -sweep / 2f, sweep);
            shape = Gfx.Union(shape, Gfx.Outline(arc, 0.13f));
        }
        return shape;
    }

    public static SKPath SoundOff()
    {
        using var cross = new SKPathBuilder();
        cross.MoveTo(0.28f, -0.26f);
        cross.LineTo(0.78f, 0.26f);
        cross.MoveTo(0.78f, -0.26f);
        cross.LineTo(0.28f, 0.26f);
        return Gfx.Union(Speaker(), Gfx.Outline(cross, 0.15f));
    }

    /// <summary>A heart, point down.</summary>
    public static SKPath Heart()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0f, 0.86f);
        p.CubicTo(-0.28f, 0.62f, -0.98f, 0.2f, -0.98f, -0.28f);
        p.CubicTo(-0.98f, -0.7f, -0.66f, -0.92f, -0.42f, -0.92f);
        p.CubicTo(-0.2f, -0.92f, -0.06f, -0.8f, 0f, -0.62f);
        p.CubicTo(0.06f, -0.8f, 0.2f, -0.92f, 0.42f, -0.92f);
        p.CubicTo(0.66f, -0.92f, 0.98f, -0.7f, 0.98f, -0.28f);
        p.CubicTo(0.98f, 0.2f, 0.28f, 0.62f, 0f, 0.86f);
        p.Close();
        return p.Detach();
    }

    /// <summary>A film frame with a play cut-out.</summary>
    public static SKPath Clip()
    {
        // Three big perforations a side, so the strip still reads as film at button size.
        var frame = Gfx.RoundRect(new SKRect(-0.9f, -0.7f, 0.9f, 0.7f), 0.2f);
        var hole = Gfx.Place(Play(), 0.04f, 0f, 0.4f);
        var shape = Gfx.Difference(frame, hole);
        for (int i = 0; i < 3; i++)
        {
            float x = -0.56f + i * 0.56f;
            shape = Gfx.Difference(shape, Gfx.RoundRect(new SKRect(x - 0.14f, -0.6f, x + 0.14f, -0.4f), 0.05f));
            shape = Gfx.Difference(shape, Gfx.RoundRect(new SKRect(x - 0.14f, 0.4f, x + 0.14f, 0.6f), 0.05f));
        }
        return shape;
    }

    /// <summary>A gear wheel of eight teeth with a round hole.</summary>
    public static SKPath Gear()
    {
        var pts = new SKPoint[32];
        for (int i = 0; i < 8; i++)
        {
            // Each tooth: two points on the rim's outside, two where it meets the body.
            float mid = i * MathF.PI / 4f;
            float[] angles = [mid - 0.3f, mid - 0.17f, mid + 0.17f, mid + 0.3f];
            float[] radii = [0.68f, 0.94f, 0.94f, 0.68f];
            for (int k = 0; k < 4; k++)
            {
                pts[i * 4 + k] = P(radii[k] * MathF.Cos(angles[k]), radii[k] * MathF.Sin(angles[k]));
            }
        }
        var wheel = Gfx.Rounded(Gfx.Polygon(pts), 0.06f);
        using var hole = Gfx.Circle(0f, 0f, 0.3f);
        return Gfx.Difference(wheel, hole);
    }

    /// <summary>A chevron pointing right.</summary>
    public static SKPath ChevronRight()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(-0.26f, -0.56f);
        p.LineTo(0.3f, 0f);
        p.LineTo(-0.26f, 0.56f);
        return Gfx.Outline(p, 0.26f);
    }

    /// <summary>A trophy cup with handles on a stepped foot.</summary>
    public static SKPath Trophy()
    {
        using var cup = new SKPathBuilder();
        cup.MoveTo(-0.56f, -0.72f);
        cup.LineTo(0.56f, -0.72f);
        cup.LineTo(0.52f, -0.2f);
        cup.CubicTo(0.48f, 0.12f, 0.26f, 0.3f, 0f, 0.3f);
        cup.CubicTo(-0.26f, 0.3f, -0.48f, 0.12f, -0.52f, -0.2f);
        cup.Close();
        using var handles = new SKPathBuilder();
        handles.AddArc(new SKRect(0.26f, -0.64f, 0.86f, -0.04f), -90f, 180f);
        handles.AddArc(new SKRect(-0.86f, -0.64f, -0.26f, -0.04f), 90f, 180f);
        var shape = Gfx.Union(Gfx.Rounded(cup, 0.06f), Gfx.Outline(handles, 0.12f));
        shape = Gfx.Union(shape, Gfx.RoundRect(new SKRect(-0.1f, 0.24f, 0.1f, 0.56f), 0.03f));
        shape = Gfx.Union(shape, Gfx.RoundRect(new SKRect(-0.36f, 0.5f, 0.36f, 0.64f), 0.05f));
        shape = Gfx.Union(shape, Gfx.RoundRect(new SKRect(-0.48f, 0.62f, 0.48f, 0.82f), 0.07f));
        return shape;
    }

    /// <summary>A hand pointing up with the index finger, fingertip near (0, −0.95).</summary>
    public static SKPath PointingHand()
    {
        var shape = Gfx.RoundRect(new SKRect(-0.15f, -0.95f, 0.15f, 0.1f), 0.15f);
        shape = Gfx.Union(shape, Gfx.RoundRect(new SKRect(-0.42f, -0.12f, 0.52f, 0.64f), 0.24f));
        // The three curled fingers beside the index, and the thumb on the left.
        shape = Gfx.Union(shape, Gfx.Circle(0.28f, -0.16f, 0.15f));
        shape = Gfx.Union(shape, Gfx.Circle(0.44f, -0.04f, 0.12f));
        using var thumb = new SKPathBuilder();
        thumb.MoveTo(-0.32f, 0.32f);
        thumb.LineTo(-0.62f, -0.02f);
        shape = Gfx.Union(shape, Gfx.Outline(thumb, 0.26f));
        shape = Gfx.Union(shape, Gfx.RoundRect(new SKRect(-0.36f, 0.66f, 0.42f, 0.98f), 0.07f));
        // Thin gaps draw the fingers apart and set the cuff off the wrist.
        using var gaps = new SKPathBuilder();
        gaps.MoveTo(0.145f, -0.36f);
        gaps.LineTo(0.145f, -0.02f);
        gaps.MoveTo(-0.45f, 0.655f);
        gaps.LineTo(0.56f, 0.655f);
        return Gfx.Difference(shape, Gfx.Outline(gaps, 0.035f, SKStrokeCap.Butt));
    }
}
