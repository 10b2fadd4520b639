using SkiaSharp;

namespace Korvale.Art;

/// <summary>Recipes of the art shared by all themes: carousel arrows, the leaderboard button, hints, panel and banner.</summary>
internal static class UiRecipes
{
    /// <summary>A round piece of dark glass that reads on light and dark backgrounds alike.</summary>
    private static void GlassDisc(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Gfx.Circle(cx, cy, r);
        Gfx.Shadow(c, disc, 0, r * 0.06f, r * 0.08f, Gfx.Hex(0x000000, 90));
        using (var fill = Gfx.Radial(cx, cy - r * 0.4f, r * 1.4f, new[] { Gfx.Hex(0x2A3060, 170), Gfx.Hex(0x0C0F26, 150) }))
        {
            c.DrawPath(disc, fill);
        }
        using (var ring = Gfx.Stroke(Gfx.Hex(0xFFFFFF, 220), r * 0.06f))
        {
            c.DrawCircle(cx, cy, r * 0.95f, ring);
        }
        var oval = new SKRect(cx - r * 0.66f, cy - r * 0.86f, cx + r * 0.66f, cy - r * 0.1f);
        using var gloss = Gfx.Linear(0, oval.Top, 0, oval.Bottom, new[] { Gfx.Hex(0xFFFFFF, 80), Gfx.Hex(0xFFFFFF, 0) });
        c.DrawOval(oval, gloss);
    }

    private static void WhiteShape(SKCanvas c, SKPath shape, float shadow)
    {
        Gfx.Shadow(c, shape, 0, shadow, shadow, Gfx.Hex(0x000000, 110));
        using var f = Gfx.Fill(SKColors.White);
        c.DrawPath(shape, f);
    }

    public static void Arrow(SKCanvas c, int w, int h, bool next)
    {
        float r = w * 0.42f;
        GlassDisc(c, w / 2f, h / 2f, r);
        using var chevron = Gfx.Place(Glyphs.ChevronRight(), w / 2f + (next ? r * 0.06f : -r * 0.06f), h / 2f, r * 0.62f);
        if (!next)
        {
            chevron.Transform(SKMatrix.CreateScale(-1, 1, w / 2f, h / 2f));
        }
        WhiteShape(c, chevron, w * 0.02f);
    }

    public static void Leaderboard(SKCanvas c, int w, int h)
    {
        float r = w * 0.43f, cx = w / 2f, cy = h / 2f;
        GlassDisc(c, cx, cy, r);
        using var trophy = Gfx.Place(Glyphs.Trophy(), cx, cy, r * 0.6f);
        Gfx.Shadow(c, trophy, 0, 2.5f, 2f, Gfx.Hex(0x000000, 120));
        var b = trophy.Bounds;
        using (var gold = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { Gfx.Hex(0xFFF1A6), Gfx.Hex(0xFFC93C), Gfx.Hex(0xE08A12) }, new[] { 0f, 0.45f, 1f }))
        {
            c.DrawPath(trophy, gold);
        }
        using (var edge = Gfx.Stroke(Gfx.Hex(0xA8650A), 1.6f))
        {
            c.DrawPath(trophy, edge);
        }
        using var star = Gfx.Star(cx, cy - r * 0.2f, r * 0.17f, r * 0.07f);
        using var sf = Gfx.Fill(Gfx.Hex(0xFFFBE6));
        c.DrawPath(star, sf);
    }

    /// <summary>The settings button: a white gear on the glass disc.</summary>
    public static void Settings(SKCanvas c, int w, int h)
    {
        float r = w * 0.43f;
        GlassDisc(c, w / 2f, h / 2f, r);
        using var gear = Gfx.Place(Glyphs.Gear(), w / 2f, h / 2f, r * 0.58f);
        WhiteShape(c, gear, w * 0.02f);
    }

    /// <summary>A pointing hand under a curved arrow with heads at both ends.</summary>
    public static void Swipe(SKCanvas c, int w, int h)
    {
        float s = w / 260f;
        using var hand = Gfx.Place(Glyphs.PointingHand(), w / 2f, h * 0.66f, 78 * s);
        WhiteShape(c, hand, 3 * s);
        var rect = new SKRect(w / 2f - 100 * s, h * 0.2f, w / 2f + 100 * s, h * 0.2f + 200 * s);
        const float start = 205f, sweep = 130f;
        using var arc = new SKPathBuilder();
        arc.AddArc(rect, start, sweep);
        using var band = Gfx.Outline(arc, 11 * s, SKStrokeCap.Butt);
        var shape = new SKPath(band);
        foreach (var (deg, dir) in new[] { (start, -1f), (start + sweep, 1f) })
        {
            float a = deg * MathF.PI / 180f;
            var p = new SKPoint(rect.MidX + rect.Width / 2 * MathF.Cos(a), rect.MidY + rect.Height / 2 * MathF.Sin(a));
            // Tangent of the arc in the direction the head points.
            var t = new SKPoint(-MathF.Sin(a) * dir, MathF.Cos(a) * dir);
            var n = new SKPoint(-t.Y, t.X);
            float len = 26 * s, half = 18 * s;
            using var head = Gfx.Rounded(Gfx.Polygon(
                new SKPoint(p.X + t.X * len, p.Y + t.Y * len),
                new SKPoint(p.X + n.X * half, p.Y + n.Y * half),
                new SKPoint(p.X - n.X * half, p.Y - n.Y * half)), 3 * s);
            shape = Gfx.Union(shape, head);
        }
        WhiteShape(c, shape, 3 * s);
        shape.Dispose();
    }

    /// <summary>A finger tapping, with ripples spreading from its tip.</summary>
    public static void Tap(SKCanvas c, int w, int h)
    {
        // Low enough in the sprite that the outer ripple (and its shadow) stays whole at the top.
        float s = w / 220f, tipX = w / 2f, tipY = h * 0.36f;
        foreach (var (r, a) in new[] { (28f, 0.95f), (48f, 0.6f), (68f, 0.3f) })
        {
            using var ring = Gfx.Stroke(Gfx.Alpha(SKColors.White, a), 6 * s);
            using var shadow = Gfx.Stroke(Gfx.Hex(0x000000, (byte)(a * 70)), 6 * s).Blur(2.5f * s);
            c.DrawCircle(tipX, tipY + 2 * s, r * s, shadow);
            c.DrawCircle(tipX, tipY, r * s, ring);
        }
        using var hand = Gfx.Place(Glyphs.PointingHand(), tipX, tipY + 0.88f * 70 * s, 70 * s);
        WhiteShape(c, hand, 3 * s);
        using var nail = Gfx.Stroke(Gfx.Hex(0xC8CCD8), 2.2f * s);
        c.DrawArc(new SKRect(tipX - 7 * s, tipY - 4 * s, tipX + 7 * s, tipY + 10 * s), 200, 140, false, nail);
    }

    /// <summary>A plain white rounded rectangle for slicing (its corners lie within a 20-pixel
    /// border), a pixel in from the sprite's edge so the anti-aliased rim is not cut off.</summary>
    public static void Panel(SKCanvas c, int w, int h)
    {
        using var f = Gfx.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 18, 18, f);
    }

    /// <summary>A festive ribbon: a gently arched band with folded tails and gold trim.</summary>
    public static void Banner(SKCanvas c, int w, int h)
    {
        float s = w / 620f;
        SKPath Arched(float l, float t, float r, float b, float lift)
        {
            using var p = new SKPathBuilder();
            p.MoveTo(l, t);
            p.QuadTo((l + r) / 2, t - lift, r, t);
            p.LineTo(r, b);
            p.QuadTo((l + r) / 2, b - lift, l, b);
            p.Close();
            return p.Detach();
        }
        // Tails: behind the band, lower, with a notch at the outer ends.
        foreach (int side in new[] { -1, 1 })
        {
            float inner = w / 2f + side * 230 * s, outer = w / 2f + side * 302 * s;
            using var tail = Gfx.Polygon(
                new SKPoint(inner, 78 * s), new SKPoint(outer, 78 * s), new SKPoint(outer - side * 24 * s, 122 * s),
                new SKPoint(outer, 166 * s), new SKPoint(inner, 166 * s));
            Gfx.Shadow(c, tail, 0, 5 * s, 5 * s, Gfx.Hex(0x000000, 90));
            using var tf = Gfx.Linear(0, 78 * s, 0, 166 * s, new[] { Gfx.Hex(0x6A34C8), Gfx.Hex(0x4A2296) });
            c.DrawPath(tail, tf);
            using var fold = Gfx.Polygon(new SKPoint(inner, 150 * s), new SKPoint(inner - side * 0, 166 * s), new SKPoint(inner - side * 34 * s, 150 * s));
            using var ff = Gfx.Fill(Gfx.Hex(0x2A1260));
            c.DrawPath(fold, ff);
        }
        using var band = Arched(w / 2f - 265 * s, 44 * s, w / 2f + 265 * s, 150 * s, 22 * s);
        Gfx.Shadow(c, band, 0, 6 * s, 7 * s, Gfx.Hex(0x000000, 110));
        var b = band.Bounds;
        using (var bf = Gfx.Linear(b.Left, 0, b.Right, 0, new[] { Gfx.Hex(0x7B3FE4), Gfx.Hex(0xC23FD0), Gfx.Hex(0x7B3FE4) }))
        {
            c.DrawPath(band, bf);
        }
        using (var sheen = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { Gfx.Hex(0xFFFFFF, 70), Gfx.Hex(0xFFFFFF, 0), Gfx.Hex(0x000000, 50) }, new[] { 0f, 0.5f, 1f }))
        {
            c.DrawPath(band, sheen);
        }
        using (var trim = Arched(w / 2f - 252 * s, 56 * s, w / 2f + 252 * s, 138 * s, 22 * s))
        using (var gold = Gfx.Stroke(Gfx.Hex(0xFFD25A), 3.5f * s))
        {
            c.DrawPath(trim, gold);
        }
        foreach (var (x, y, r) in new[] { (0.2f, 0.1f, 13f), (0.82f, 0.12f, 10f), (0.5f, 0.04f, 8f) })
        {
            using var spark = Gfx.Star(w * x, h * y + 8 * s, r * s, r * 0.32f * s, 4);
            using var sp = Gfx.Fill(Gfx.Hex(0xFFE28A));
            c.DrawPath(spark, sp);
        }
    }

    /// <summary>Where the menu path's centre line begins, as a fraction of the picture's height
    /// down from its top (in the middle across; it ends as far up from the bottom).</summary>
    public const float MenuPathEndInset = 0.08f;

    /// <summary>Half the width of the menu path's outer band, in pixels of a picture
    /// <see cref="MenuPathDesignWidth"/> wide (its ends are half discs of this radius).</summary>
    public const float MenuPathOuterHalfWidth = 41f;

    /// <summary>The picture width the menu path's widths are given for.</summary>
    public const float MenuPathDesignWidth = 360f;

    /// <summary>The menu's path picture as a white mask: outer band or the narrower inner corridor.</summary>
    public static void MenuPath(SKCanvas c, int w, int h, bool inner)
    {
        // One full sway whose ease-in ends before the first bend: a bend much tighter than the
        // band is wide would pinch the band's inner edge into a point.
        using var centre = WindingPath.CentreLine(new SKRect(w * 0.28f, h * MenuPathEndInset, w * 0.72f, h * 0.92f), turns: 1.0f, easeLength: 0.14f);
        float s = w / MenuPathDesignWidth;
        WindingPath.Mask(c, centre, (inner ? 31f : MenuPathOuterHalfWidth) * s, shaded: inner);
    }
}
