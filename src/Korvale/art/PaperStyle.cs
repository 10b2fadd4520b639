/*
 * Paints the paper look: flat shapes that seem cut from sheets, with a drop shadow, a visible
 * thickness and dashed stitching. Cutout is the shared core: Disc, Finish, Board and Pill pass it
 * a face and add their own details on top, and PaperArt calls it for its pictures. Glyph,
 * LightPanel and Slot layer their shadows and fills themselves. Canvas rotations, shifts and clips
 * are wrapped in Save and Restore, so the caller's canvas state is back in place afterwards.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Paper Day: layered paper cut-outs in ink blue and coral, soft drop shadows.</summary>
internal sealed class PaperStyle : ThemeStyle
{
    /// <summary>
    /// Built before the colours below are assigned, as static fields initialise in order of
    /// appearance; construction must therefore not depend on them.
    /// </summary>
    public static readonly PaperStyle Instance = new();

    public static readonly SKColor Sheet = Gfx.Hex(0xF6EEDF);
    public static readonly SKColor Ink = Gfx.Hex(0x2B4A8B);
    public static readonly SKColor InkDark = Gfx.Hex(0x1B305F);
    public static readonly SKColor Coral = Gfx.Hex(0xFF6F5E);
    public static readonly SKColor Mustard = Gfx.Hex(0xF5B841);
    public static readonly SKColor Teal = Gfx.Hex(0x3AA6A0);
    public static readonly SKColor Shade = Gfx.Hex(0x3A2A14, 70);

    public override SKColor Primary => Ink;
    public override SKColor Hero => Coral;
    public override SKColor Accent => Mustard;
    public override (SKColor a, SKColor b) Ribbon => (Ink, Coral);

    /// <summary>A paper shape: a soft shadow, its darker edge (the sheet's thickness) below, the face on top.</summary>
    public static void Cutout(SKCanvas c, SKPath face, SKColor colour, float thickness)
    {
        // The offsets follow from the thickness: 6 gives a shadow 9.6 lower and an edge 6 lower.
        // The paint therefore reaches below the face's bounds, and callers need to leave room
        // there.
        Gfx.Shadow(c, face, 0, thickness * 1.6f, thickness * 1.2f, Shade);
        c.Save();
        c.Translate(0, thickness);
        using (var edge = Gfx.Fill(Gfx.Mix(colour, SKColors.Black, 0.28f)))
        {
            c.DrawPath(face, edge);
        }
        // Undoes the shift before the face is drawn; without it the face would cover the edge
        // completely and no thickness would show.
        c.Restore();
        var b = face.Bounds;
        using var fill = Gfx.Linear(0, b.Top, 0, b.Bottom, new[] { Gfx.Mix(colour, SKColors.White, 0.12f), colour });
        c.DrawPath(face, fill);
    }

    public override void Disc(SKCanvas c, float cx, float cy, float r, bool hero)
    {
        var colour = hero ? Coral : Ink;
        // The face is smaller than r and raised so that the edge fits as well: its top is 0.96 r
        // above the centre, and its bottom at 0.88 r plus the thickness of 0.07 r ends 0.95 r
        // below.
        using var face = Gfx.Circle(cx, cy - r * 0.04f, r * 0.92f);
        Cutout(c, face, colour, r * 0.07f);
        // The 1.5 minimum takes over below a radius of 60.
        using var stitch = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.55f), Math.Max(1.5f, r * 0.025f));
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.07f, r * 0.06f }, 0);
        c.DrawCircle(cx, cy - r * 0.04f, r * 0.8f, stitch);
    }

    public override void Glyph(SKCanvas c, SKPath glyph, bool hero)
    {
        float size = glyph.Bounds.Width;
        Gfx.Shadow(c, glyph, 0, size * 0.04f, size * 0.025f, Gfx.Hex(0x000000, 70));
        using var p = Gfx.Fill(Gfx.Hex(0xFFFCF5));
        c.DrawPath(glyph, p);
    }

    public override void Finish(SKCanvas c, SKPath shape, SKColor colour)
    {
        var b = shape.Bounds;
        float size = Math.Max(b.Width, b.Height);
        Cutout(c, shape, colour, size * 0.04f);
        // Below a longer side of about 43 the outline keeps its 1.5 minimum, so small shapes still
        // have a clear border.
        using var edge = Gfx.Stroke(InkDark, Math.Max(1.5f, size * 0.035f));
        c.DrawPath(shape, edge);
    }

    public override void Board(SKCanvas c, SKRect r, float radius)
    {
        using var shape = Gfx.RoundRect(r, radius);
        Cutout(c, shape, Ink, 6f);
        using (var stitch = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.45f), 2.5f))
        {
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0);
            var inset = SKRect.Inflate(r, -12, -12);
            c.DrawRoundRect(inset, radius * 0.7f, radius * 0.7f, stitch);
        }
        // A strip of coral tape holding the card.
        c.Save();
        // Tilts only the tape, about the middle of the board's top edge, where the tape is
        // centred; half of it therefore sticks out above the board.
        c.RotateDegrees(-4f, r.MidX, r.Top);
        var tape = new SKRect(r.MidX - 62, r.Top - 20, r.MidX + 62, r.Top + 20);
        using (var tapeShadow = Gfx.Fill(Gfx.Hex(0x000000, 40)).Blur(3f))
        {
            // One unit less at the top and bottom lets the blur, more than a hard edge, show
            // around the tape.
            c.DrawRect(SKRect.Inflate(tape, 0, -1), tapeShadow);
        }
        using (var tapeFill = Gfx.Fill(Gfx.Alpha(Coral, 0.88f)))
        {
            c.DrawPath(TornStrip(tape), tapeFill);
        }
        c.Restore();
    }

    public override void LightPanel(SKCanvas c, SKRect r, float radius)
    {
        // A second sheet peeks out beneath, turned a little.
        c.Save();
        // The turn is what makes the lower sheet show: it is 4 smaller at top and bottom, but an
        // end 194 from the centre moves by about 5.4 and so peeks out at opposite corners. Narrow
        // panels show less of it.
        c.RotateDegrees(-1.6f, r.MidX, r.MidY);
        var under = SKRect.Inflate(r, -6, -4);
        using (var underShape = Gfx.RoundRect(under, radius))
        {
            Gfx.Shadow(c, underShape, 0, 4, 6, Gfx.Hex(0x000000, 50));
            using var f = Gfx.Fill(Gfx.Hex(0xE2E2E2));
            c.DrawPath(underShape, f);
        }
        c.Restore();
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 6, 8, Gfx.Hex(0x000000, 70));
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0xFFFFFF), Gfx.Hex(0xF0F0F0) }))
        {
            c.DrawPath(shape, fill);
        }
        // The stitching sits 12% of the height inside the panel, at most 14: a height of 100 gives
        // 12, and the limit applies from about 117.
        var inset = SKRect.Inflate(r, -Math.Min(14f, r.Height * 0.12f), -Math.Min(14f, r.Height * 0.12f));
        using var stitch = Gfx.Stroke(Gfx.Hex(0xC4C4C4), 2.5f);
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
        c.DrawRoundRect(inset, radius * 0.7f, radius * 0.7f, stitch);
    }

    public override void Pill(SKCanvas c, SKRect r, bool accept)
    {
        float radius = r.Height / 2f;
        // The face gives up 6 at the bottom, exactly the thickness passed to Cutout, so the darker
        // edge ends at r.Bottom and only the shadow goes further. Change both numbers together.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 6);
        using var shape = Gfx.RoundRect(face, radius);
        Cutout(c, shape, accept ? Coral : Gfx.Hex(0x8E97B0), 6f);
        using var stitch = Gfx.Stroke(Gfx.Alpha(SKColors.White, accept ? 0.55f : 0.4f), 2f);
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 9f, 7f }, 0);
        // The radius loses the same 8 as the sides, so that the stitching follows the pill's
        // curve. This needs a height above 16 for the radius to stay positive.
        c.DrawRoundRect(SKRect.Inflate(face, -8, -8), radius - 8, radius - 8, stitch);
    }

    public override void Slot(SKCanvas c, float cx, float cy, float r)
    {
        using (var well = Gfx.Fill(Gfx.Hex(0xE8DCC6)))
        {
            c.DrawCircle(cx, cy, r, well);
        }
        // The inner shadow of a hole cut in the sheet.
        c.Save();
        // The clip keeps the blurred ring inside the hole; without it the shadow would spill onto
        // the surrounding sheet.
        using (var clip = Gfx.Circle(cx, cy, r))
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        using (var inner = Gfx.Stroke(Gfx.Hex(0x5A4020, 90), r * 0.2f).Blur(r * 0.07f))
        {
            // The ring covers 0.94 r to 1.14 r around a centre 0.08 r lower. At the top it comes
            // in to 0.86 r, a visible band of 0.14 r, while at the bottom it starts at 1.02 r and
            // only its blur enters the hole, as if lit from above.
            c.DrawCircle(cx, cy + r * 0.08f, r * 1.04f, inner);
        }
        // Lifts the clip before the rim is drawn, as half of that stroke lies outside the hole.
        c.Restore();
        using var dash = Gfx.Stroke(Gfx.Alpha(Ink, 0.55f), r * 0.04f);
        dash.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.13f, r * 0.1f }, 0);
        c.DrawCircle(cx, cy, r * 0.8f, dash);
        using var rim = Gfx.Stroke(Gfx.Hex(0xCDBE9F), r * 0.03f);
        c.DrawCircle(cx, cy, r, rim);
    }

    /// <summary>A strip with zig-zag torn ends.</summary>
    private static SKPath TornStrip(SKRect r)
    {
        using var p = new SKPathBuilder();
        const int teeth = 5;
        float step = r.Height / teeth;
        p.MoveTo(r.Left, r.Top);
        p.LineTo(r.Right, r.Top);
        // Goes down the right end, alternating a notch 5 inwards at mid-step with a point back on
        // the edge. The 40 high tape has steps of 8, so its first notch is 4 down and the first
        // point 8 down.
        for (int i = 0; i < teeth; i++)
        {
            p.LineTo(r.Right - 5, r.Top + step * (i + 0.5f));
            p.LineTo(r.Right, r.Top + step * (i + 1));
        }
        p.LineTo(r.Left, r.Bottom);
        // Counts backwards because the outline now climbs the left end; upward order keeps it from
        // crossing itself. At i = 0 it arrives back at the starting corner.
        for (int i = teeth - 1; i >= 0; i--)
        {
            p.LineTo(r.Left + 5, r.Top + step * (i + 0.5f));
            p.LineTo(r.Left, r.Top + step * i);
        }
        p.Close();
        return p.Detach();
    }
}
