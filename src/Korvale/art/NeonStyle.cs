/*
 * Paints the neon look: glowing tubes of colour over dark bodies, plus a light grey panel.
 * PanelArt's painters reach Board, LightPanel and Pill through a ThemeStyle reference, and the
 * caller supplies the canvas and geometry. The methods paint from back to front, with glows and
 * shadows first, then fills, then strokes and gloss, so moving a step changes what covers what.
 * Disc, Glyph, Finish and Slot take their sizes from the radius or bounds, while Board and Pill
 * use fixed stroke widths. The only state is the set of read-only static colours.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Neon Night: dark glass bodies, cyan and magenta tubes of light.</summary>
internal sealed class NeonStyle : ThemeStyle
{
    /// <summary>
    /// Static fields initialise from top to bottom, so this instance is built before the colours
    /// below have values; a constructor or instance field that read them would see default colours.
    /// </summary>
    public static readonly NeonStyle Instance = new();

    public static readonly SKColor Night = Gfx.Hex(0x0A0E2C);
    public static readonly SKColor Indigo = Gfx.Hex(0x1B2160);
    public static readonly SKColor Cyan = Gfx.Hex(0x2EF2FF);
    public static readonly SKColor Magenta = Gfx.Hex(0xFF3FD0);
    public static readonly SKColor Violet = Gfx.Hex(0x7B4DFF);
    public static readonly SKColor Lemon = Gfx.Hex(0xFFE45C);

    public override SKColor Primary => Cyan;
    public override SKColor Hero => Magenta;
    public override SKColor Accent => Lemon;
    public override (SKColor a, SKColor b) Ribbon => (Cyan, Magenta);

    public override void Disc(SKCanvas c, float cx, float cy, float r, bool hero)
    {
        var tube = hero ? Magenta : Cyan;
        // The ring sits at 0.94 of the radius, and its glow goes down before the body, whose disc
        // of the same radius covers the inner half and leaves the light outside.
        using var ring = Gfx.Circle(cx, cy, r * 0.94f);
        Gfx.Glow(c, ring, Gfx.Alpha(tube, 0.85f), r * 0.07f, r * 0.12f);
        // The gradient's centre is raised by 0.3 r, so the top rim lies 0.64 r from it, just
        // before the middle stop at 0.72 r, while the bottom rim at 1.24 r is past the end and
        // takes the darkest colour.
        using (var body = Gfx.Radial(cx, cy - r * 0.3f, r * 1.2f, new[] { Gfx.Hex(0x262E7A), Gfx.Hex(0x121640), Gfx.Hex(0x0A0D2A) }, new[] { 0f, 0.6f, 1f }))
        {
            c.DrawCircle(cx, cy, r * 0.94f, body);
        }
        // An inner wash of the tube's colour rising from the bottom.
        using (var wash = Gfx.Radial(cx, cy + r * 0.9f, r * 1.1f, new[] { Gfx.Alpha(tube, 0.28f), Gfx.Alpha(tube, 0f) }))
        {
            c.DrawCircle(cx, cy, r * 0.92f, wash);
        }
        using (var crisp = Gfx.Stroke(Gfx.Mix(tube, SKColors.White, 0.35f), r * 0.06f))
        {
            c.DrawCircle(cx, cy, r * 0.94f, crisp);
        }
        // The width stops shrinking at 1, which happens below a radius of about 67, so the line
        // stays visible on small discs.
        using (var inner = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.16f), Math.Max(1f, r * 0.015f)))
        {
            c.DrawCircle(cx, cy, r * 0.8f, inner);
        }
        Gloss(c, cx, cy, r * 0.9f, 0.12f);
    }

    public override void Glyph(SKCanvas c, SKPath glyph, bool hero)
    {
        var tube = hero ? Magenta : Cyan;
        float size = glyph.Bounds.Width;
        // The halo is measured from the glyph's width alone (7 for a width of 100) and lies under
        // the near-white face, so the tube's colour shows mainly around the outline.
        Gfx.Glow(c, glyph, Gfx.Alpha(tube, 0.95f), size * 0.07f);
        using var p = Gfx.Fill(Gfx.Mix(tube, SKColors.White, 0.72f));
        c.DrawPath(glyph, p);
    }

    public override void Finish(SKCanvas c, SKPath shape, SKColor colour)
    {
        var b = shape.Bounds;
        float size = Math.Max(b.Width, b.Height);
        Gfx.Glow(c, shape, Gfx.Alpha(colour, 0.8f), size * 0.06f);
        using (var fill = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { Gfx.Mix(colour, SKColors.White, 0.55f), colour, Gfx.Mix(colour, Night, 0.35f) }, new[] { 0f, 0.5f, 1f }))
        {
            c.DrawPath(shape, fill);
        }
        // Shapes whose longer side is under 48 keep the 1.2 minimum width.
        using var edge = Gfx.Stroke(Gfx.Alpha(Gfx.Mix(colour, SKColors.White, 0.8f), 0.9f), Math.Max(1.2f, size * 0.025f));
        c.DrawPath(shape, edge);
    }

    public override void Board(SKCanvas c, SKRect r, float radius)
    {
        using var shape = Gfx.RoundRect(r, radius);
        // Drawn before the body, whose fill has an alpha of 240, so a trace of this glow may still
        // tint the board from behind.
        Gfx.Glow(c, shape, Gfx.Alpha(Cyan, 0.55f), 9f, 6f);
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0x1D2468, 240), Gfx.Hex(0x0E1240, 240) }))
        {
            c.DrawPath(shape, fill);
        }
        // The wash is centred on the bottom edge and reaches 0.6 of the width, so at the bottom
        // corners, 0.5 away, a sixth of its strength is left. Filling the board's own path keeps
        // it inside the rounded outline.
        using (var wash = Gfx.Radial(r.MidX, r.Bottom, r.Width * 0.6f, new[] { Gfx.Alpha(Magenta, 0.22f), Gfx.Alpha(Magenta, 0f) }))
        {
            c.DrawPath(shape, wash);
        }
        using (var border = Gfx.Stroke(Gfx.Mix(Cyan, SKColors.White, 0.3f), 3.5f))
        {
            c.DrawPath(shape, border);
        }
        // Magenta accents at the middle of the top and bottom edges.
        using var accent = Gfx.Stroke(Magenta, 5f);
        using var glow = Gfx.Stroke(Gfx.Alpha(Magenta, 0.8f), 8f).Blur(5f);
        // Both lines are centred on the rectangle's edge, so half their thickness falls outside
        // it. They span 0.32 of the width, 160 on a board 500 wide, and the blurred line goes
        // first so that the sharp one stays on top.
        foreach (float y in new[] { r.Top, r.Bottom })
        {
            c.DrawLine(r.MidX - r.Width * 0.16f, y, r.MidX + r.Width * 0.16f, y, glow);
            c.DrawLine(r.MidX - r.Width * 0.16f, y, r.MidX + r.Width * 0.16f, y, accent);
        }
        GlossRect(c, r, radius, 0.08f);
    }

    public override void LightPanel(SKCanvas c, SKRect r, float radius)
    {
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 6, 10, Gfx.Hex(0x000000, 90));
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0xFFFFFF), Gfx.Hex(0xE4E6EE) }))
        {
            c.DrawPath(shape, fill);
        }
        // The inset is a tenth of the height up to a height of 120 and 12 beyond that, so a panel
        // 80 high gets 8 and low panels keep room inside the line.
        var inset = SKRect.Inflate(r, -Math.Min(12f, r.Height * 0.1f), -Math.Min(12f, r.Height * 0.1f));
        using (var line = Gfx.Stroke(Gfx.Hex(0xBFC3D4), 2f))
        {
            c.DrawRoundRect(inset, radius * 0.7f, radius * 0.7f, line);
        }
        // Bright corner brackets, like the frame of a display.
        float k = Math.Min(inset.Width, inset.Height) * 0.16f;
        using var bracket = Gfx.Stroke(Gfx.Hex(0x9AA0B8), 4f);
        // The signs point from a corner into the panel: the top right one has -1 across and 1
        // down. One path recipe can thus serve all four corners.
        foreach (var (x, y, sx, sy) in new[] { (inset.Left, inset.Top, 1, 1), (inset.Right, inset.Top, -1, 1), (inset.Left, inset.Bottom, 1, -1), (inset.Right, inset.Bottom, -1, -1) })
        {
            using var b = new SKPathBuilder();
            // The same quarter circle as the inset line's corner (a cubic of circle proportions).
            float rr = radius * 0.7f, q = rr * 0.4477f;
            b.MoveTo(x, y + sy * k);
            b.LineTo(x, y + sy * rr);
            // The handles lie 0.4477 of the radius from the corner, which is 1 minus the circle
            // constant 0.5523; a radius of 20 puts them 8.95 away. Both rr and the inset line use
            // 0.7 of the radius, and must change together for the curves to coincide.
            b.CubicTo(x, y + sy * q, x + sx * q, y, x + sx * rr, y);
            b.LineTo(x + sx * k, y);
            using var p = b.Detach();
            c.DrawPath(p, bracket);
        }
        GlossRect(c, r, radius, 0.5f);
    }

    public override void Pill(SKCanvas c, SKRect r, bool accept)
    {
        // Half the height gives fully round ends, provided the pill is at least as wide as it is
        // high.
        float radius = r.Height / 2f;
        using var shape = Gfx.RoundRect(r, radius);
        if (accept)
        {
            Gfx.Glow(c, shape, Gfx.Alpha(Magenta, 0.7f), 7f, 5f);
            using var fill = Gfx.Linear(r.Left, 0, r.Right, 0, new[] { Gfx.Hex(0xFF4FD8), Gfx.Hex(0x9B3DFF) });
            c.DrawPath(shape, fill);
            using var edge = Gfx.Stroke(Gfx.Hex(0xFFC2F1), 3f);
            c.DrawPath(shape, edge);
            GlossRect(c, r, radius, 0.35f);
        }
        else
        {
            using var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0x2A3270), Gfx.Hex(0x1A1F4E) });
            c.DrawPath(shape, fill);
            using var edge = Gfx.Stroke(Gfx.Hex(0x6470B8), 2.5f);
            c.DrawPath(shape, edge);
            GlossRect(c, r, radius, 0.1f);
        }
    }

    public override void Slot(SKCanvas c, float cx, float cy, float r)
    {
        // The gradient's centre is 0.2 r above the middle, so the bottom rim, 1.2 r away, gets the
        // lighter end colour in full and the top rim, 0.8 r away, only about 73% of the way to it.
        using (var well = Gfx.Radial(cx, cy - r * 0.2f, r * 1.1f, new[] { Gfx.Hex(0x070A22, 230), Gfx.Hex(0x161C52, 230) }))
        {
            c.DrawCircle(cx, cy, r, well);
        }
        using var ring = Gfx.Circle(cx, cy, r);
        Gfx.Glow(c, ring, Gfx.Alpha(Cyan, 0.5f), r * 0.06f, r * 0.06f);
        using var dash = Gfx.Stroke(Gfx.Alpha(Cyan, 0.85f), r * 0.045f, SKStrokeCap.Round);
        // Round caps lengthen a dash by the stroke's width, so 0.16 r on and 0.12 r off looks like
        // about 0.205 r on and 0.075 r off.
        dash.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.16f, r * 0.12f }, 0);
        c.DrawCircle(cx, cy, r * 0.82f, dash);
        using var thin = Gfx.Stroke(Gfx.Mix(Cyan, SKColors.White, 0.4f), r * 0.035f);
        c.DrawCircle(cx, cy, r, thin);
    }
}
