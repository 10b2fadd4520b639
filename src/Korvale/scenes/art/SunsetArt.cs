/*
 * Paints the Sunset theme's menu backdrop, run backdrop and player onto a canvas whose y axis
 * points down. Each picture is built from back to front, so the order of the drawing steps decides
 * what covers what. The backdrops scatter their details with a generator started from a fixed
 * number, and its draws are consumed in sequence, so adding or removing one shifts those that
 * follow. The backdrops mix fractions of the canvas with fixed pixel sizes, while the player
 * scales as a whole with its width.
 */
using SkiaSharp;

namespace Korvale.Scenes.Art;

/// <summary>Sunset's own pictures: the menu backdrop, the run's backdrop and the player.</summary>
internal static class SunsetArt
{
    private static readonly SKColor Gold = SunsetStyle.Gold, Plum = SunsetStyle.Plum;

    /// <summary>
    /// Layers sky, stars, sun, clouds, ridges and a darkened rim, in that order.
    /// </summary>
    public static void Menu(SKCanvas c, int w, int h)
    {
        float horizon = h * 0.76f;
        using (var sky = Gfx.Linear(0, 0, 0, horizon, new[] { Gfx.Hex(0x24093F), Gfx.Hex(0x5E2377), Gfx.Hex(0xB63A7A), Gfx.Hex(0xF26A5A), Gfx.Hex(0xFFB45E) }, new[] { 0f, 0.3f, 0.58f, 0.82f, 1f }))
        {
            // The sky stops two pixels past the horizon; the ridges drawn later paint the ground
            // below.
            c.DrawRect(0, 0, w, horizon + 2, sky);
        }
        var rnd = new ArtRandom(41);
        for (int i = 0; i < 70; i++)
        {
            // Stars fill the top 32 percent and fade towards its lower limit: one drawn at 0.6
            // opacity halfway down, at y = 0.16h, ends up at 0.3.
            float x = rnd.Range(0, w), y = rnd.Range(0, h * 0.32f), a = rnd.Range(0.2f, 0.8f) * (1f - y / (h * 0.32f));
            using var p = Gfx.Fill(Gfx.Alpha(Gfx.Hex(0xFFF1D6), a));
            c.DrawCircle(x, y, rnd.Range(0.7f, 1.8f), p);
        }
        // The sun: a soft glow, then a disc whose lower half is cut by widening bands.
        float sx = w / 2f, sy = horizon - 10, sr = 230;
        using (var glow = Gfx.Radial(sx, sy, sr * 2.2f, new[] { Gfx.Hex(0xFFD27A, 150), Gfx.Hex(0xFF8A5A, 60), Gfx.Hex(0xFF8A5A, 0) }, new[] { 0.3f, 0.6f, 1f }))
        {
            c.DrawCircle(sx, sy, sr * 2.2f, glow);
        }
        // The clip must last only for the disc; without the matching Restore, the clouds and
        // ridges would be cut into bands too.
        c.Save();
        using (var bands = new SKPathBuilder())
        {
            // The rectangles are the parts of the sun that stay visible. This first one keeps
            // everything down to 46 pixels above the sun's centre.
            bands.AddRect(new SKRect(0, 0, w, sy - sr * 0.2f), SKPathDirection.Clockwise);
            float y = sy - sr * 0.2f;
            for (int i = 0; i < 8; i++)
            {
                // Gaps grow from 4 to 26.4 pixels while bands shrink from 26 to 14.8. Together
                // they cover 284.8 pixels, ending 238.8 below the centre and so past the disc's
                // radius of 230; fewer steps would cut its bottom off.
                float gap = 4 + i * 3.2f, band = 26 - i * 1.6f;
                y += gap;
                bands.AddRect(new SKRect(0, y, w, y + band), SKPathDirection.Clockwise);
                y += band;
            }
            using var clip = bands.Detach();
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        using (var disc = Gfx.Linear(0, sy - sr, 0, sy + sr * 0.2f, new[] { Gfx.Hex(0xFFF2B0), Gfx.Hex(0xFFC857), Gfx.Hex(0xFF7A45) }, new[] { 0f, 0.45f, 1f }))
        {
            c.DrawCircle(sx, sy, sr, disc);
        }
        c.Restore();
        // Clouds go on drawing from the stars' generator, so changing the number of stars also
        // moves the clouds.
        Clouds(c, rnd, w, h);
        // Ridges run from far to near: each baseline is lower and each colour darker than the
        // last, and nearer ones cover the feet of those behind.
        Ridge(c, w, h, horizon - 40, 60, 0.4f, Gfx.Hex(0x8A3A86), Gfx.Hex(0xFFB06A), 3);
        Ridge(c, w, h, horizon + 30, 70, 1.9f, Gfx.Hex(0x5E2472), Gfx.Hex(0xFF9E63), 7);
        Ridge(c, w, h, horizon + 120, 60, 3.3f, Gfx.Hex(0x3D1656), Gfx.Hex(0xF27B6A), 11);
        Ridge(c, w, h, horizon + 220, 50, 4.6f, Gfx.Hex(0x250B3A), Gfx.Hex(0xC45A7A), 13);
        // The centre stays clear up to 0.62 of the radius, about 0.48h from a point at 0.45h, so
        // the darkening falls mainly on the lower corners.
        using var v = Gfx.Radial(w / 2f, h * 0.45f, h * 0.78f, new[] { Gfx.Hex(0x000000, 0), Gfx.Hex(0x000000, 0), Gfx.Hex(0x1A0526, 120) }, new[] { 0f, 0.62f, 1f });
        c.DrawRect(0, 0, w, h, v);
    }

    private static void Clouds(SKCanvas c, ArtRandom rnd, int w, int h)
    {
        for (int i = 0; i < 7; i++)
        {
            float y = h * rnd.Range(0.14f, 0.62f), x = rnd.Range(-0.1f, 1.1f) * w, len = rnd.Range(160, 340);
            // Clouds in the upper part of the sky are pink, and those nearer the sun take a warmer
            // tone.
            var col = y < h * 0.35f ? Gfx.Hex(0xE07AB0) : Gfx.Hex(0xFFC6A0);
            using var p = Gfx.Fill(Gfx.Alpha(col, 0.32f)).Blur(7f);
            c.DrawRoundRect(new SKRect(x - len / 2, y - 9, x + len / 2, y + 9), 9, 9, p);
            // A thin bright strip on the underside, because the light comes from the low sun.
            using var lit = Gfx.Fill(Gfx.Alpha(Gfx.Hex(0xFFE3B8), 0.25f)).Blur(3f);
            c.DrawRoundRect(new SKRect(x - len * 0.35f, y + 4, x + len * 0.3f, y + 8), 3, 3, lit);
        }
    }

    /// <summary>A mountain ridge with a warm rim of light on its crest.</summary>
    private static void Ridge(SKCanvas c, int w, int h, float baseY, float amp, float phase, SKColor colour, SKColor rim, int seed)
    {
        using var b0 = new SKPathBuilder();
        // The outline starts and ends 20 pixels outside the canvas, which keeps the rim stroked
        // along its sides and bottom out of the picture.
        b0.MoveTo(-20, h + 20);
        const int steps = 60;
        for (int i = 0; i <= steps; i++)
        {
            float x = -20 + (w + 40) * i / (float)steps;
            float u = x / w;
            // The weights add up to 1, so the crest stays within amp of baseY. The sum is
            // subtracted because y points down. The seed is no random seed here, only an offset
            // that shifts the two finer waves.
            float y = baseY - amp * (0.55f * MathF.Sin(u * 6.1f + phase) + 0.3f * MathF.Sin(u * 13.7f + phase * 1.7f + seed) + 0.15f * MathF.Sin(u * 29f + seed));
            b0.LineTo(x, y);
        }
        b0.LineTo(w + 20, h + 20);
        b0.Close();
        using var p = b0.Detach();
        var b = p.Bounds;
        // The shading runs from the highest peak to 260 pixels below it, or to the canvas bottom
        // if that comes first.
        using (var fill = Gfx.Linear(0, b.Top, 0, Math.Min(h, b.Top + 260), new[] { colour, Gfx.Mix(colour, Plum, 0.6f) }))
        {
            c.DrawPath(p, fill);
        }
        c.Save();
        // Clipping to the ridge keeps only the inner half of the blurred stroke, so the light does
        // not spill onto the sky.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var edge = Gfx.Stroke(Gfx.Alpha(rim, 0.55f), 5f).Blur(3f))
        {
            c.DrawPath(p, edge);
        }
        c.Restore();
    }

    /// <summary>The run's backdrop: a warm sky of soft bands and drifting haze; repeats vertically.</summary>
    public static void Run(SKCanvas c, int w, int h)
    {
        // The colours mirror around the middle and the first equals the last, so stacked copies
        // meet without a seam.
        using (var sky = Gfx.Linear(0, 0, 0, h, new[] { Gfx.Hex(0xFFB27A), Gfx.Hex(0xF99283), Gfx.Hex(0xEC7A93), Gfx.Hex(0xF99283), Gfx.Hex(0xFFB27A) }, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }))
        {
            c.DrawRect(0, 0, w, h, sky);
        }
        using (var sides = Gfx.Linear(0, 0, w, 0, new[] { Gfx.Hex(0x7A2C7E, 70), Gfx.Hex(0x7A2C7E, 0), Gfx.Hex(0x7A2C7E, 0), Gfx.Hex(0x7A2C7E, 70) }, new[] { 0f, 0.3f, 0.7f, 1f }))
        {
            c.DrawRect(0, 0, w, h, sides);
        }
        var rnd = new ArtRandom(77);
        for (int i = 0; i < 12; i++)
        {
            float y = rnd.Range(0, h), x = rnd.Range(-0.1f, 1.1f) * w, len = rnd.Range(180, 420), th = rnd.Range(10, 22);
            var col = i % 3 == 0 ? Gfx.Hex(0xFFE2B8) : Gfx.Hex(0xFFC9A8);
            // Haze crossing the top or bottom edge has to continue at the opposite one for the
            // picture to repeat, hence Wrapped; the extra 30 pixels leave room for the blur. The
            // random values are drawn before the call, so the sequence does not depend on how
            // often the step runs.
            Gfx.Wrapped(c, h, y, th + 30, () =>
            {
                using var p = Gfx.Fill(Gfx.Alpha(col, 0.3f)).Blur(8f);
                c.DrawRoundRect(new SKRect(x - len / 2, y - th / 2, x + len / 2, y + th / 2), th / 2, th / 2, p);
            });
        }
        for (int i = 0; i < 60; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h), r = rnd.Range(0.8f, 2f), a = rnd.Range(0.25f, 0.6f);
            Gfx.Wrapped(c, h, y, r, () =>
            {
                using var p = Gfx.Fill(Gfx.Alpha(Gfx.Hex(0xFFF3C8), a));
                c.DrawCircle(x, y, r, p);
            });
        }
    }

    /// <summary>A little golden sun with short rays.</summary>
    public static void Player(SKCanvas c, int w, int h)
    {
        // Sizes are given for a 96 pixel wide picture: at w = 192, k is 2 and the disc's radius
        // 64. The halo's 48k reaches exactly to the left and right edges.
        float k = w / 96f, cx = w / 2f, cy = h / 2f, r = 32f * k;
        using (var halo = Gfx.Radial(cx, cy, 48f * k, new[] { Gfx.Hex(0xFFE08A, 200), Gfx.Hex(0xFFB347, 70), Gfx.Hex(0xFFB347, 0) }, new[] { 0.5f, 0.75f, 1f }))
        {
            c.DrawCircle(cx, cy, 48f * k, halo);
        }
        using (var rays = Gfx.Rounded(Gfx.Star(cx, cy, 45f * k, 33f * k, 12, 15), 2.5f * k))
        {
            // The shadow goes first so that the rays cover all but its offset, blurred fringe.
            Gfx.Shadow(c, rays, 0, 1.5f * k, 1.5f * k, Gfx.Alpha(Plum, 0.5f));
            using var rf = Gfx.Radial(cx, cy, 45f * k, new[] { Gfx.Hex(0xFFE27A), Gfx.Hex(0xFF9F2E) }, new[] { 0.7f, 1f });
            c.DrawPath(rays, rf);
        }
        // The gradient's centre is moved up and left to make the disc look round. That point is
        // about 12k off centre, so the farthest rim lies 44k away, still inside the gradient's
        // 44.8k.
        using (var body = Gfx.Radial(cx - 8 * k, cy - 9 * k, r * 1.4f, new[] { Gfx.Hex(0xFFFDF0), Gfx.Hex(0xFFE177), Gfx.Hex(0xFFA51F), Gfx.Hex(0xE0641A) }, new[] { 0f, 0.3f, 0.72f, 1f }))
        {
            c.DrawCircle(cx, cy, r, body);
        }
        using (var rim = Gfx.Stroke(Gfx.Hex(0xB8461A), 2.2f * k))
        {
            c.DrawCircle(cx, cy, r, rim);
        }
        using (var inner = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.55f), 1.6f * k))
        {
            // Skia measures angles clockwise from the right, so 190 plus 80 degrees runs from the
            // left side up to the top, on the same side as the highlight.
            c.DrawArc(new SKRect(cx - r * 0.78f, cy - r * 0.78f, cx + r * 0.78f, cy + r * 0.78f), 190, 80, false, inner);
        }
        using var sheen = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.85f)).Blur(1.4f * k);
        c.DrawOval(new SKRect(cx - 18 * k, cy - 21 * k, cx - 5 * k, cy - 12 * k), sheen);
    }
}
