/*
 * Paints a badge and a seven-letter wordmark, with sizes derived from the arguments so the same
 * drawing serves an icon or a large logo. WindowIcon and Logo both go through Emblem, which gets
 * its curve and the orb's position from WindingPath, then hands them to DrawPath and Orb. Logo
 * also fills the outline that Wordmark returns. Layers are painted back to front, so the order of
 * calls decides what covers what. No state is kept between calls, and canvas saves are paired with
 * restores.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>The game's emblem (a badge with the winding path and the orb) and its wordmark, built from strokes.</summary>
internal static class EmblemArt
{
    private static readonly SKColor Cyan = NeonStyle.Cyan, Magenta = NeonStyle.Magenta;

    /// <summary>The winding path and orb inside a rounded badge of the given size, centred on (cx, cy).</summary>
    public static void Emblem(SKCanvas c, float cx, float cy, float size)
    {
        float half = size / 2f, radius = size * 0.24f;
        // The badge is 0.9 of size wide and its rim adds 0.028, so WindowIcon's factor of 1.08
        // makes it about 1.002 of the square: the rim just meets the edges.
        var box = new SKRect(cx - half * 0.9f, cy - half * 0.9f, cx + half * 0.9f, cy + half * 0.9f);
        using var badge = Gfx.RoundRect(box, radius);
        Gfx.Shadow(c, badge, 0, size * 0.02f, size * 0.03f, Gfx.Hex(0x000000, 120));
        using (var fill = Gfx.Linear(0, box.Top, 0, box.Bottom, new[] { Gfx.Hex(0x1A1B5C), Gfx.Hex(0x0B0D2E), Gfx.Hex(0x2A0F52) }, new[] { 0f, 0.55f, 1f }))
        {
            c.DrawPath(badge, fill);
        }
        using (var glow = Gfx.Radial(cx, cy, half, new[] { Gfx.Alpha(NeonStyle.Violet, 0.35f), Gfx.Alpha(NeonStyle.Violet, 0f) }))
        {
            c.DrawPath(badge, glow);
        }
        // The clip keeps the path inside the badge, as the lane reaches 1.05 half-sizes up and
        // down against the badge's 0.9. It must be lifted before the rim is stroked, or the rim's
        // outer half would be cut away.
        c.Save();
        c.ClipPath(badge, SKClipOperation.Intersect, true);
        var lane = new SKRect(cx - half * 0.28f, cy - half * 1.05f, cx + half * 0.28f, cy + half * 1.05f);
        using var centre = WindingPath.CentreLine(lane, 1.25f);
        DrawPath(c, centre, size * 0.085f, 1f);
        c.Restore();
        using (var rim = Gfx.Linear(box.Left, box.Top, box.Right, box.Bottom, new[] { Cyan, NeonStyle.Violet, Magenta }))
        {
            rim.AsStroke(size * 0.028f);
            c.DrawPath(badge, rim);
        }
        var (pos, _) = WindingPath.At(centre, 0.62f);
        Orb(c, pos.X, pos.Y, size * 0.2f);
        var oval = new SKRect(box.Left + radius * 0.4f, box.Top + size * 0.03f, box.Right - radius * 0.4f, cy - half * 0.2f);
        using var gloss = Gfx.Linear(0, oval.Top, 0, oval.Bottom, new[] { Gfx.Hex(0xFFFFFF, 46), Gfx.Hex(0xFFFFFF, 0) });
        c.DrawRoundRect(oval, radius * 0.8f, radius * 0.8f, gloss);
    }

    /// <summary>The neon path: glowing cyan band with an indigo corridor; alpha fades it as a whole.</summary>
    public static void DrawPath(SKCanvas c, SKPath centre, float halfWidth, float alpha)
    {
        // Widths shrink from layer to layer: the indigo at 2 covers the middle of the cyan at 2.5,
        // leaving a cyan edge of 0.25 halfWidth on each side.
        using (var glow = Gfx.Stroke(Gfx.Alpha(Cyan, 0.6f * alpha), halfWidth * 2.7f).Blur(halfWidth * 0.35f))
        {
            c.DrawPath(centre, glow);
        }
        using (var outer = Gfx.Stroke(Gfx.Alpha(Cyan, alpha), halfWidth * 2.5f))
        {
            c.DrawPath(centre, outer);
        }
        using (var inner = Gfx.Stroke(Gfx.Alpha(Gfx.Hex(0x3B2F9C), alpha), halfWidth * 2f))
        {
            c.DrawPath(centre, inner);
        }
        using var dash = Gfx.Stroke(Gfx.Alpha(Gfx.Hex(0x8C84FF), 0.55f * alpha), halfWidth * 0.14f);
        // Round caps lengthen each dash by the stroke width, so 0.5 on and 0.6 off shows as 0.64
        // and 0.46 of halfWidth.
        dash.PathEffect = SKPathEffect.CreateDash(new[] { halfWidth * 0.5f, halfWidth * 0.6f }, 0);
        c.DrawPath(centre, dash);
    }

    /// <summary>The magenta orb of Neon Night, drawn at a diameter.</summary>
    public static void Orb(SKCanvas c, float cx, float cy, float diameter)
    {
        c.Save();
        // Moving before scaling keeps the offset in the caller's units; the 96-unit picture then
        // fills a square of side diameter centred on (cx, cy).
        c.Translate(cx - diameter / 2f, cy - diameter / 2f);
        c.Scale(diameter / 96f);
        NeonArt.Player(c, 96, 96);
        c.Restore();
    }

    /// <summary>The window icon: the emblem filling its square.</summary>
    public static void WindowIcon(SKCanvas c, int w, int h) => Emblem(c, w / 2f, h / 2f, Math.Min(w, h) * 1.08f);

    /// <summary>Width of the wordmark for a cap height of one.</summary>
    public const float WordmarkWidth = 6.58f;

    /// <summary>The intro's logo: the emblem above the wordmark.</summary>
    public static void Logo(SKCanvas c, int w, int h)
    {
        // The layout is in units of 1/300 of the height, and w only centres it. The wordmark needs
        // about 62 * 6.58 + 10 = 418 units, so a picture narrower than about 1.4 times its height
        // cuts it off.
        float s = h / 300f, cap = 62 * s;
        Emblem(c, w / 2f, 98 * s, 184 * s);
        using var word = Wordmark(new SKPoint(w / 2f - cap * WordmarkWidth / 2f, 200 * s), cap, 10 * s);
        var b = word.Bounds;
        Gfx.Glow(c, word, Gfx.Alpha(Magenta, 0.75f), 9 * s);
        using (var fill = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { SKColors.White, Gfx.Hex(0xC8FBFF), Cyan }, new[] { 0f, 0.5f, 1f }))
        {
            c.DrawPath(word, fill);
        }
        using var underline = Gfx.Linear(b.Left, 0, b.Right, 0, new[] { Cyan, Magenta });
        underline.AsStroke(5 * s);
        c.DrawLine(b.Left + 30 * s, b.Bottom + 16 * s, b.Right - 30 * s, b.Bottom + 16 * s, underline);
    }

    /// <summary>"KORVALE" in monoline capitals of a given cap height, as a fillable outline.</summary>
    public static SKPath Wordmark(SKPoint origin, float capHeight, float stroke)
    {
        using var strokes = new SKPathBuilder();
        // Letters are laid out at cap height one, x being the current letter's left edge. Their
        // widths sum to 4.78 and the six gaps to 1.8, giving WordmarkWidth's 6.58; change them
        // together or Logo goes off centre.
        float x = 0, gap = 0.3f;
        void Line(float x0, float y0, float x1, float y1)
        {
            strokes.MoveTo(x + x0, y0);
            strokes.LineTo(x + x1, y1);
        }
        // K
        Line(0, 0, 0, 1);
        Line(0.62f, 0, 0.04f, 0.58f);
        Line(0.24f, 0.4f, 0.66f, 1);
        x += 0.66f + gap;
        // O
        strokes.AddOval(new SKRect(x, 0, x + 0.86f, 1));
        x += 0.86f + gap;
        // R
        Line(0, 1, 0, 0);
        strokes.LineTo(x + 0.34f, 0);
        strokes.CubicTo(x + 0.7f, 0, x + 0.7f, 0.54f, x + 0.34f, 0.54f);
        strokes.LineTo(x, 0.54f);
        Line(0.32f, 0.54f, 0.64f, 1);
        x += 0.64f + gap;
        // V
        strokes.MoveTo(x, 0);
        strokes.LineTo(x + 0.38f, 1);
        strokes.LineTo(x + 0.76f, 0);
        x += 0.76f + gap;
        // A
        strokes.MoveTo(x, 1);
        strokes.LineTo(x + 0.38f, 0);
        strokes.LineTo(x + 0.76f, 1);
        Line(0.16f, 0.64f, 0.6f, 0.64f);
        x += 0.76f + gap;
        // L
        strokes.MoveTo(x, 0);
        strokes.LineTo(x, 1);
        strokes.LineTo(x + 0.54f, 1);
        x += 0.54f + gap;
        // E
        strokes.MoveTo(x + 0.56f, 0);
        strokes.LineTo(x, 0);
        strokes.LineTo(x, 1);
        strokes.LineTo(x + 0.56f, 1);
        Line(0, 0.5f, 0.46f, 0.5f);
        using var built = strokes.Detach();
        // Scaling comes before the pen is applied, so stroke is in final units and the outline
        // reaches half a stroke beyond origin and capHeight.
        built.Transform(SKMatrix.CreateScale(capHeight, capHeight).PostConcat(SKMatrix.CreateTranslation(origin.X, origin.Y)));
        using var pen = Gfx.Stroke(SKColors.White, stroke);
        pen.StrokeJoin = SKStrokeJoin.Round;
        var outline = pen.GetFillPath(built) ?? new SKPath();
        return outline;
    }
}
