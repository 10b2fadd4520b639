/*
 * Draws the controls and panels of the sunset theme on a canvas the caller supplies. Most methods
 * stack layers from back to front: shadow, gradient fill, rim, then gloss, so moving a step
 * changes what covers what. GoldPaint ties them together: callers dispose the paint it returns,
 * and several turn it into a stroke first, so it must hand out a new one each time rather than a
 * shared one. The style itself keeps no changing state.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Sunset: warm orange-to-purple gradients framed in polished gold.</summary>
internal sealed class SunsetStyle : ThemeStyle
{
    /// <summary>
    /// Static initialisers run in textual order, so this instance is built before the colours below
    /// are set. That works because the properties read them when called; a colour copied into an
    /// instance field here would still be empty.
    /// </summary>
    public static readonly SunsetStyle Instance = new();

    public static readonly SKColor Orange = Gfx.Hex(0xFF8A3D);
    public static readonly SKColor Apricot = Gfx.Hex(0xFFB46B);
    public static readonly SKColor Rose = Gfx.Hex(0xF2547D);
    public static readonly SKColor Purple = Gfx.Hex(0x6B2C8F);
    public static readonly SKColor Plum = Gfx.Hex(0x3A1650);
    public static readonly SKColor Gold = Gfx.Hex(0xFFC94A);
    public static readonly SKColor GoldDeep = Gfx.Hex(0xC9801C);
    public static readonly SKColor Cream = Gfx.Hex(0xFFF3DC);

    public override SKColor Primary => Rose;
    public override SKColor Hero => Orange;
    public override SKColor Accent => Gold;
    public override (SKColor a, SKColor b) Ribbon => (Purple, Orange);

    /// <summary>A polished gold fill for rims and studs.</summary>
    public static SKPaint GoldPaint(float cx, float cy) => Gfx.Sweep(cx, cy,
        new[] { Gold, Gfx.Hex(0xFFF0B3), GoldDeep, Gold, Gfx.Hex(0xFFE08A), GoldDeep, Gold },
        new[] { 0f, 0.12f, 0.32f, 0.5f, 0.64f, 0.84f, 1f });

    /// <summary>
    /// The radii nest: at r = 100 the gold disc reaches 94 and the face 82, which leaves a 12 px
    /// gold ring. The hero flag changes only the face's three colours.
    /// </summary>
    public override void Disc(SKCanvas c, float cx, float cy, float r, bool hero)
    {
        using var outer = Gfx.Circle(cx, cy, r * 0.94f);
        Gfx.Shadow(c, outer, 0, r * 0.06f, r * 0.06f, Gfx.Alpha(Plum, 0.55f));
        using (var gold = GoldPaint(cx, cy))
        {
            c.DrawPath(outer, gold);
        }
        var top = hero ? Gfx.Hex(0xFFC25E) : Gfx.Hex(0xFF9A6A);
        var mid = hero ? Orange : Rose;
        var bottom = hero ? Gfx.Hex(0xD9366E) : Purple;
        // The gradient spans the full radius although the face stops at 0.82 of it, so the face
        // shows nearly the whole range between the outer stops.
        using (var face = Gfx.Linear(0, cy - r, 0, cy + r, new[] { top, mid, bottom }, new[] { 0.05f, 0.5f, 0.95f }))
        {
            c.DrawCircle(cx, cy, r * 0.82f, face);
        }
        // Darkens the seam between face and gold; below r = 50 the line stays 1 px wide so it
        // doesn't fade away.
        using (var rimShade = Gfx.Stroke(Gfx.Alpha(GoldDeep, 0.8f), Math.Max(1f, r * 0.02f)))
        {
            c.DrawCircle(cx, cy, r * 0.82f, rimShade);
        }
        // The light is centred 0.7 r below the middle but drawn through the face's circle, so it
        // doesn't spill onto the gold ring.
        using (var warm = Gfx.Radial(cx, cy + r * 0.7f, r * 0.8f, new[] { Gfx.Alpha(Gold, 0.35f), Gfx.Alpha(Gold, 0f) }))
        {
            c.DrawCircle(cx, cy, r * 0.82f, warm);
        }
        Gloss(c, cx, cy, r * 0.8f, 0.38f);
    }

    public override void Glyph(SKCanvas c, SKPath glyph, bool hero)
    {
        // The shadow scales with the glyph's width alone: a 50 px wide glyph drops it by 2.5 px.
        float size = glyph.Bounds.Width;
        Gfx.Shadow(c, glyph, 0, size * 0.05f, size * 0.04f, Gfx.Alpha(Plum, 0.6f));
        var b = glyph.Bounds;
        using var p = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { SKColors.White, Cream });
        c.DrawPath(glyph, p);
    }

    public override void Finish(SKCanvas c, SKPath shape, SKColor colour)
    {
        var b = shape.Bounds;
        // Shadow and rim follow the longer side, so a long thin shape gets the same rim as a
        // square one of that length.
        float size = Math.Max(b.Width, b.Height);
        Gfx.Shadow(c, shape, 0, size * 0.04f, size * 0.04f, Gfx.Alpha(Plum, 0.55f));
        using (var fill = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { Gfx.Mix(colour, SKColors.White, 0.45f), colour, Gfx.Mix(colour, Purple, 0.45f) }, new[] { 0f, 0.55f, 1f }))
        {
            c.DrawPath(shape, fill);
        }
        using (var rim = GoldPaint(b.MidX, b.MidY))
        {
            // The stroke is centred on the outline, so half of it lies outside the shape: at size
            // 100 it is 4 px wide and adds 2 px all round. Below 37.5 the minimum of 1.5 px
            // applies.
            rim.AsStroke(Math.Max(1.5f, size * 0.04f));
            c.DrawPath(shape, rim);
        }
    }

    public override void Board(SKCanvas c, SKRect r, float radius)
    {
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 6, 9, Gfx.Alpha(Plum, 0.6f));
        // At alpha 240 the board is slightly see-through, so a little of the backdrop and the
        // shadow beneath it comes through.
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0x7A338F, 240), Gfx.Hex(0x3E1856, 240) }))
        {
            c.DrawPath(shape, fill);
        }
        using (var warm = Gfx.Radial(r.MidX, r.Top, r.Width * 0.55f, new[] { Gfx.Alpha(Orange, 0.35f), Gfx.Alpha(Orange, 0f) }))
        {
            c.DrawPath(shape, warm);
        }
        using (var rim = GoldPaint(r.MidX, r.MidY))
        {
            rim.AsStroke(5f);
            c.DrawPath(shape, rim);
        }
        using (var inner = Gfx.Stroke(Gfx.Alpha(Gold, 0.5f), 1.5f))
        {
            // The corner radius shrinks with the inset to follow the rim, which expects a board
            // radius above 8.
            c.DrawRoundRect(SKRect.Inflate(r, -10, -10), radius - 8, radius - 8, inner);
        }
        // Gold studs in the middle of the two short sides.
        foreach (float x in new[] { r.Left + 10, r.Right - 10 })
        {
            // The studs are centred on the thin inner line, 10 px in from the side, and are drawn
            // after it to cover it there.
            using var stud = Gfx.Star(x, r.MidY, 11, 4, 4);
            using var g = GoldPaint(x, r.MidY);
            c.DrawPath(stud, g);
        }
        GlossRect(c, r, radius, 0.12f);
    }

    public override void LightPanel(SKCanvas c, SKRect r, float radius)
    {
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 7, 10, Gfx.Hex(0x000000, 80));
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0xFFFFFF), Gfx.Hex(0xECE8EC) }))
        {
            c.DrawPath(shape, fill);
        }
        // Insets shrink on low panels so the two lines keep clear of the middle: at height 60 they
        // are 4.8 and 9 px, and from about 113 px on they stay at 9 and 17.
        float i1 = Math.Min(9f, r.Height * 0.08f), i2 = Math.Min(17f, r.Height * 0.15f);
        using (var outerLine = Gfx.Stroke(Gfx.Hex(0xCFC6CD), 3.5f))
        {
            c.DrawRoundRect(SKRect.Inflate(r, -i1, -i1), radius - i1 * 0.8f, radius - i1 * 0.8f, outerLine);
        }
        using (var innerLine = Gfx.Stroke(Gfx.Hex(0xDCD5DB), 1.5f))
        {
            c.DrawRoundRect(SKRect.Inflate(r, -i2, -i2), radius - i2 * 0.8f, radius - i2 * 0.8f, innerLine);
        }
        GlossRect(c, r, radius, 0.6f);
    }

    public override void Pill(SKCanvas c, SKRect r, bool accept)
    {
        // Half the height as radius makes the ends full semicircles.
        float radius = r.Height / 2f;
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 4, 5, Gfx.Alpha(Plum, 0.5f));
        if (accept)
        {
            using var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0xFFB347), Orange, Gfx.Hex(0xE2456E) }, new[] { 0f, 0.45f, 1f });
            c.DrawPath(shape, fill);
            using var rim = GoldPaint(r.MidX, r.MidY);
            rim.AsStroke(4f);
            c.DrawPath(shape, rim);
            GlossRect(c, r, radius, 0.45f);
        }
        else
        {
            // The other choice is held back on purpose of contrast: muted purple, a thinner plain
            // rim instead of gold, and less than half the gloss.
            using var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0x7D5790), Gfx.Hex(0x55346A) });
            c.DrawPath(shape, fill);
            using var rim = Gfx.Stroke(Gfx.Hex(0xA88BB8), 2.5f);
            c.DrawPath(shape, rim);
            GlossRect(c, r, radius, 0.2f);
        }
    }

    public override void Slot(SKCanvas c, float cx, float cy, float r)
    {
        using (var well = Gfx.Radial(cx, cy - r * 0.3f, r * 1.2f, new[] { Gfx.Hex(0x2A0E3C, 220), Gfx.Hex(0x5A2672, 220) }))
        {
            c.DrawCircle(cx, cy, r, well);
        }
        using (var rim = GoldPaint(cx, cy))
        {
            // Centred on the radius, the rim reaches 3.5% beyond r, so a slot of radius 100 needs
            // 103.5 px of room.
            rim.AsStroke(r * 0.07f);
            c.DrawCircle(cx, cy, r, rim);
        }
        using var dash = Gfx.Stroke(Gfx.Alpha(Gold, 0.7f), r * 0.035f);
        // Dash and gap scale with r, so about 33 dashes fit round the ring at any size.
        dash.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.05f, r * 0.1f }, 0);
        c.DrawCircle(cx, cy, r * 0.8f, dash);
    }
}
