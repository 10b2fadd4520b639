/*
 * Paints the paper theme's menu picture, its vertically repeating run picture and the player
 * sprite. MenuBase and RunBase fill a pixel span with the sheet's colour, and Menu and Run add
 * details to a canvas without laying a full background themselves. Within a picture, later calls
 * cover earlier ones, so call order is depth order. Cut shapes go through PaperStyle.Cutout for
 * their shadow and thickness, while Hills builds its own layers. Random placement uses fixed
 * seeds, so adding, removing or reordering a draw from a generator shifts whatever is drawn from
 * it afterwards.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Paper Day's own pictures: the menu backdrop, the run's backdrop and the player.</summary>
internal static class PaperArt
{
    /// <summary>
    /// These copies are taken when this class initialises. PaperStyle's static fields must not read
    /// from here in turn, or one side would see colours that are not yet set.
    /// </summary>
    private static readonly SKColor Ink = PaperStyle.Ink, Coral = PaperStyle.Coral, Mustard = PaperStyle.Mustard, Teal = PaperStyle.Teal;

    /// <summary>The menu's sheet: warm cream, a little deeper towards the edges.</summary>
    public static void MenuBase(Span<uint> px, int w, int h)
    {
        // The lightest colour sits 40% of the way down, with the deepest one at the bottom.
        PixelFill.Vertical(px, w, h, new[] { Gfx.Hex(0xF6EEDF), Gfx.Hex(0xFBF5EA), Gfx.Hex(0xF1E6D2) }, new[] { 0f, 0.4f, 1f });
        // The weight down the height is a constant 1, so this shading varies only across the
        // width.
        PixelFill.Shade(px, w, h, Gfx.Hex(0xDCC8A6), PixelFill.Edges(w, 0.5f, 0.35f), PixelFill.Constant(h, 1f));
    }

    /// <summary>
    /// Paints from the farthest layer to the nearest: grain, sun, clouds, confetti, header strip,
    /// hills.
    /// </summary>
    public static void Menu(SKCanvas c, int w, int h)
    {
        // A period of 0 turns off the copies across the join, as this picture does not repeat.
        Grain(c, new ArtRandom(3), w, h, 0);
        // A paper sun peeking in at the right behind a cloud, and more clouds.
        using (var sun = Gfx.Circle(w * 0.97f, h * 0.25f, 96))
        {
            PaperStyle.Cutout(c, sun, Mustard, 6);
        }
        using (var sunRing = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.5f), 3))
        {
            sunRing.PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0);
            c.DrawCircle(w * 0.97f, h * 0.25f, 76, sunRing);
        }
        // Must follow the sun so that it overlaps it: at a width of 1000 the cloud reaches x = 922
        // and the sun begins at 874. The other two clouds stand clear of it.
        Cloud(c, w * 0.83f, h * 0.255f, 1.0f);
        Cloud(c, w * 0.14f, h * 0.4f, 0.8f);
        Cloud(c, w * 0.9f, h * 0.6f, 0.7f);
        Confetti(c, new ArtRandom(17), w, h);
        Header(c, w, h);
        // Layered paper hills across the bottom.
        Hills(c, w, h, h * 0.8f, 46, 0.9f, Gfx.Hex(0xC9D9EE), 1);
        // From back to front the hills' base lines drop while their amplitudes shrink from 46 to
        // 22. As a hill is filled down to below the canvas, drawing a far one after a near one
        // would hide the near one.
        Hills(c, w, h, h * 0.85f, 38, 1.7f, Gfx.Hex(0x9DB7DF), 2);
        Hills(c, w, h, h * 0.9f, 30, 2.4f, Gfx.Hex(0x6D8FC8), 3);
        Hills(c, w, h, h * 0.95f, 22, 3.1f, Ink, 4);
    }

    /// <summary>
    /// An ink-blue paper strip across the top with bunting below it: the title sits on it in
    /// white, as on the other themes' dark skies.
    /// </summary>
    private static void Header(SKCanvas c, int w, int h)
    {
        float top = h * 0.035f, bottom = h * 0.178f;
        using var b = new SKPathBuilder();
        // The strip runs 10 past both sides of the canvas, so its cut ends stay out of sight.
        b.MoveTo(-10, top);
        b.LineTo(w + 10, top);
        b.LineTo(w + 10, bottom);
        const int waves = 9;
        // Walks the lower edge from right to left, continuing from the corner just placed: i = 9
        // starts at w + 10 and i = 1 ends at -10. A quadratic curve reaches half way to its
        // control point, so the edge swings 4.5 down for even i and 3.5 up for odd i.
        for (int i = waves; i > 0; i--)
        {
            float x0 = w + 10 - (w + 20) * (waves - i) / (float)waves, x1 = w + 10 - (w + 20) * (waves - i + 1) / (float)waves;
            b.QuadTo((x0 + x1) / 2, bottom + (i % 2 == 0 ? 9 : -7), x1, bottom);
        }
        b.Close();
        using var strip = b.Detach();
        PaperStyle.Cutout(c, strip, Ink, 6);
        using (var stitch = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.45f), 2.5f))
        {
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0);
            c.DrawLine(0, top + 12, w, top + 12, stitch);
            c.DrawLine(0, bottom - 14, w, bottom - 14, stitch);
        }
        // Bunting on a string just under the strip.
        float y0 = bottom + 18;
        using (var cord = Gfx.Stroke(Gfx.Alpha(PaperStyle.InkDark, 0.55f), 2f))
        {
            using var line = new SKPathBuilder();
            line.MoveTo(-10, y0 - 6);
            // The curve passes half way between its ends and its control point, so the cord's
            // middle is at y0 + 6, 12 below its ends.
            line.QuadTo(w / 2f, y0 + 18, w + 10, y0 - 6);
            using var cordPath = line.Detach();
            c.DrawPath(cordPath, cord);
        }
        var colours = new[] { Coral, Mustard, Teal, Gfx.Hex(0xFF9EB5) };
        for (int i = 0; i < 12; i++)
        {
            // Twelve flags leave eleven gaps, which puts the first at x = 30 and the last at w -
            // 30.
            float x = 30 + i * (w - 60) / 11f;
            float t = x / w, sag = 4 * t * (1 - t);
            // The sag factor is 0 at the canvas sides and 1 in the middle, and both terms together
            // drop a flag by 18 times it: from y0 - 6 at the sides to y0 + 12 at the centre.
            float y = y0 - 6 + 24 * sag * 0.5f + 6 * sag;
            using var flag = Gfx.Polygon(new SKPoint(x - 17, y), new SKPoint(x + 17, y), new SKPoint(x, y + 32));
            PaperStyle.Cutout(c, flag, colours[i % colours.Length], 2.5f);
        }
    }

    /// <summary>Fine specks of fibre over the sheet; wrapped when the picture repeats.</summary>
    private static void Grain(SKCanvas c, ArtRandom rnd, int w, int h, int period)
    {
        // The speck counts do not depend on the canvas, so a larger picture has sparser grain.
        var light = new SKPoint[1800];
        var dark = new SKPoint[1300];
        for (int i = 0; i < light.Length; i++)
        {
            light[i] = new SKPoint(rnd.Range(0, w), rnd.Range(0, h));
        }
        for (int i = 0; i < dark.Length; i++)
        {
            dark[i] = new SKPoint(rnd.Range(0, w), rnd.Range(0, h));
        }
        Gfx.Dots(c, light, Gfx.Hex(0xFFFFFF, 120), 1.6f);
        Gfx.Dots(c, dark, Gfx.Hex(0x8A6A3A, 34), 1.4f);
        // The period must be the height at which the picture repeats; Run passes h. With 1000, a
        // speck at y = 1 gets a twin at 1001 and one at 999 a twin at -1, so the part cut off at
        // one edge appears at the other. The margin of 2 is wider than the specks' sizes of 1.6
        // and 1.4.
        if (period > 0)
        {
            // Specks at the very top or bottom show again across the join.
            var edgeLight = light.Where(p => p.Y < 2 || p.Y > period - 2).Select(p => new SKPoint(p.X, p.Y < 2 ? p.Y + period : p.Y - period)).ToArray();
            var edgeDark = dark.Where(p => p.Y < 2 || p.Y > period - 2).Select(p => new SKPoint(p.X, p.Y < 2 ? p.Y + period : p.Y - period)).ToArray();
            Gfx.Dots(c, edgeLight, Gfx.Hex(0xFFFFFF, 120), 1.6f);
            Gfx.Dots(c, edgeDark, Gfx.Hex(0x8A6A3A, 34), 1.4f);
        }
    }

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        // The flat base and three puffs are joined into one outline before Cutout, so shadow and
        // edge follow the whole cloud rather than showing seams between its parts. Offsets and
        // thickness are multiplied by s, which keeps the proportions at any size.
        using var shape = Gfx.RoundRect(new SKRect(x - 90 * s, y - 10 * s, x + 90 * s, y + 34 * s), 22 * s);
        using var puffs = Gfx.Union(Gfx.Union(Gfx.Circle(x - 40 * s, y, 40 * s), Gfx.Circle(x + 18 * s, y - 16 * s, 52 * s)), Gfx.Circle(x + 62 * s, y + 6 * s, 30 * s));
        using var cloud = Gfx.Union(shape, puffs);
        PaperStyle.Cutout(c, cloud, Gfx.Hex(0xFFFFFF), 5 * s);
    }

    private static void Confetti(SKCanvas c, ArtRandom rnd, int w, int h)
    {
        var colours = new[] { Coral, Mustard, Teal, Ink };
        for (int i = 0; i < 16; i++)
        {
            float x = rnd.Range(0.05f, 0.95f) * w, y = rnd.Range(0.2f, 0.72f) * h;
            // Keep clear of the middle, where the path picture and the board sit.
            if (Math.Abs(x - w / 2f) < w * 0.3f)
            {
                // Pieces move outwards by 0.3 w, so 0.45 w becomes 0.15 w and no centre stays
                // between 0.2 w and 0.8 w. One at 0.25 w would land off the canvas at -0.05 w, and
                // the clamp brings it back to 0.04 w.
                x = x < w / 2f ? x - w * 0.3f : x + w * 0.3f;
                x = Math.Clamp(x, w * 0.04f, w * 0.96f);
            }
            c.Save();
            // Turning about the piece's own centre spins it in place; the default pivot at the
            // origin would also carry it away from x, y.
            c.RotateDegrees(rnd.Range(0, 360), x, y);
            using var piece = i % 3 == 0
                ? Gfx.Polygon(new SKPoint(x, y - 9), new SKPoint(x + 9, y + 7), new SKPoint(x - 9, y + 7))
                : Gfx.RoundRect(new SKRect(x - 10, y - 4, x + 10, y + 4), 2);
            Gfx.Shadow(c, piece, 0, 2, 1.5f, PaperStyle.Shade);
            using var f = Gfx.Fill(Gfx.Alpha(colours[i % colours.Length], 0.8f));
            c.DrawPath(piece, f);
            c.Restore();
        }
    }

    /// <summary>
    /// Draws one hill from its crest to below the canvas. The seed feeds no random generator: it
    /// only shifts the phase of the finer wave, so equal arguments give equal hills.
    /// </summary>
    private static void Hills(SKCanvas c, int w, int h, float baseY, float amp, float phase, SKColor colour, int seed)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-20, h + 20);
        const int steps = 48;
        var crest = new List<SKPoint>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            // The 49 points run from -20 to w + 20, keeping both ends of the hill outside the
            // picture.
            float x = -20 + (w + 40) * i / (float)steps;
            // The weights 0.6 and 0.4 add up to 1, so the crest stays within amp of baseY. The sum
            // is subtracted because y grows downwards, making positive values peaks.
            float y = baseY - amp * (0.6f * MathF.Sin(x / w * 5.2f + phase) + 0.4f * MathF.Sin(x / w * 11f + phase * 2.3f + seed));
            crest.Add(new SKPoint(x, y));
            b.LineTo(x, y);
        }
        b.LineTo(w + 20, h + 20);
        b.Close();
        using var p = b.Detach();
        // The shadow only shows just above the crest (the hill covers the rest), so it is
        // blurred from a band along the crest rather than from the whole hill.
        using (var crestLine = new SKPathBuilder())
        {
            // Left open, so that the stroke follows the crest only and adds no line joining its
            // two ends.
            crestLine.AddPoly(crest.ToArray(), false);
            using var band = crestLine.Detach();
            using var shadow = Gfx.Stroke(PaperStyle.Shade, 14f).Blur(6f);
            c.Save();
            // Moved 8 down, the band of half width 7 has its upper side 1 below the crest, so on
            // level stretches only the blur rises above the hill.
            c.Translate(0, 8);
            c.DrawPath(band, shadow);
            c.Restore();
        }
        c.Save();
        c.Translate(0, 5);
        using (var edge = Gfx.Fill(Gfx.Mix(colour, SKColors.Black, 0.28f)))
        {
            c.DrawPath(p, edge);
        }
        c.Restore();
        using var face = Gfx.Fill(colour);
        c.DrawPath(p, face);
    }

    /// <summary>The run's backdrop: warm graph paper; repeats vertically.</summary>
    public static void RunBase(Span<uint> px, int w, int h) =>
        PixelFill.Horizontal(px, w, h, new[] { Gfx.Hex(0xEADCC4), Gfx.Hex(0xF7F0E3), Gfx.Hex(0xEADCC4) }, new[] { 0f, 0.5f, 1f });

    public static void Run(SKCanvas c, int w, int h)
    {
        // Passing h as the period lets the grain continue where one copy of the picture meets the
        // next.
        Grain(c, new ArtRandom(8), w, h, h);
        using (var minor = Gfx.Stroke(Gfx.Alpha(Ink, 0.07f), 1.2f, SKStrokeCap.Butt))
        using (var major = Gfx.Stroke(Gfx.Alpha(Ink, 0.13f), 1.6f, SKStrokeCap.Butt))
        {
            float step = w / 18f;
            for (int i = 0; i <= 18; i++)
            {
                c.DrawLine(i * step, 0, i * step, h, i % 6 == 3 ? major : minor);
            }
            int rows = 32;
            for (int j = 0; j < rows; j++)
            {
                // Half a row of offset keeps lines off the join: the first is h / 64 from the top
                // and the last h / 64 from the bottom, so the gap across the join is one normal
                // row. The row count must stay a multiple of 8 for the heavy lines to keep their
                // rhythm there too.
                float y = j * h / (float)rows + h / (rows * 2f);
                c.DrawLine(0, y, w, y, j % 8 == 0 ? major : minor);
            }
        }
        // Faint pencil doodles in the margins.
        var rnd = new ArtRandom(21);
        var colours = new[] { Coral, Teal, Ink, Mustard };
        for (int i = 0; i < 14; i++)
        {
            // Even doodles go to the left margin and odd ones to the right. Either branch takes
            // one random value, so the draws that follow stay in step.
            float x = (i % 2 == 0 ? rnd.Range(0.03f, 0.2f) : rnd.Range(0.8f, 0.97f)) * w;
            float y = rnd.Range(0, h);
            var col = Gfx.Alpha(colours[i % colours.Length], 0.22f);
            int kind = i % 3;
            float rot = rnd.Range(0, 360);
            // The position and rotation are drawn before the callback, so running it again for a
            // copy across the join gives the same doodle. The margin of 30 leaves room for the
            // triangle's corners, about 16 from its centre, and the pen's width.
            Gfx.Wrapped(c, h, y, 30, () =>
            {
                using var pen = Gfx.Stroke(col, 3f);
                c.Save();
                c.RotateDegrees(rot, x, y);
                if (kind == 0)
                {
                    c.DrawCircle(x, y, 14, pen);
                }
                else if (kind == 1)
                {
                    c.DrawLine(x - 12, y, x + 12, y, pen);
                    c.DrawLine(x, y - 12, x, y + 12, pen);
                }
                else
                {
                    using var tri = Gfx.Polygon(new SKPoint(x, y - 14), new SKPoint(x + 13, y + 9), new SKPoint(x - 13, y + 9));
                    c.DrawPath(tri, pen);
                }
                c.Restore();
            });
        }
    }

    /// <summary>A round coral paper buddy with a friendly face.</summary>
    public static void Player(SKCanvas c, int w, int h)
    {
        // Measurements are in units of a 96 wide sprite and scaled by k, which comes from the
        // width alone. At 96 × 96 the halo spans y = 8 to 86, inside the sprite.
        float k = w / 96f, cx = w / 2f, cy = h / 2f - 2 * k, r = 34f * k;
        using var body = Gfx.Circle(cx, cy, r);
        using (var halo = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.85f)))
        {
            c.DrawCircle(cx, cy + 1 * k, r + 5 * k, halo);
        }
        // Comes after the halo, which would otherwise whiten the body, and before the outline,
        // which covers the rim of the face.
        PaperStyle.Cutout(c, body, Coral, 3.2f * k);
        using (var outline = Gfx.Stroke(PaperStyle.InkDark, 3f * k))
        {
            c.DrawCircle(cx, cy, r, outline);
        }
        using (var shine = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.75f)))
        {
            c.DrawOval(new SKRect(cx - 22 * k, cy - 25 * k, cx - 6 * k, cy - 15 * k), shine);
        }
        using (var eye = Gfx.Fill(PaperStyle.InkDark))
        {
            c.DrawOval(new SKRect(cx - 13 * k, cy - 7 * k, cx - 5 * k, cy + 5 * k), eye);
            c.DrawOval(new SKRect(cx + 5 * k, cy - 7 * k, cx + 13 * k, cy + 5 * k), eye);
        }
        using (var glint = Gfx.Fill(SKColors.White))
        {
            // Both glints sit 1.5 units right of their eye's centre (-9 and 9), so the eyes seem
            // to look the same way; mirroring them would break that.
            c.DrawCircle(cx - 7.5f * k, cy - 3.5f * k, 1.8f * k, glint);
            c.DrawCircle(cx + 10.5f * k, cy - 3.5f * k, 1.8f * k, glint);
        }
        using (var blush = Gfx.Fill(Gfx.Hex(0xFFB3A6, 200)))
        {
            c.DrawOval(new SKRect(cx - 24 * k, cy + 6 * k, cx - 14 * k, cy + 12 * k), blush);
            c.DrawOval(new SKRect(cx + 14 * k, cy + 6 * k, cx + 24 * k, cy + 12 * k), blush);
        }
        using var smile = Gfx.Stroke(PaperStyle.InkDark, 2.6f * k);
        // Angles run clockwise from the right, so 20 to 160 degrees passes through the bottom of
        // the oval and curves upwards at the ends as a smile.
        c.DrawArc(new SKRect(cx - 7 * k, cy + 3 * k, cx + 7 * k, cy + 15 * k), 20, 140, false, smile);
    }
}
