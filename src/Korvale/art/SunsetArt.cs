/*
 * Paints the sunset backdrops in two steps: MenuBase and RunBase overwrite every pixel with an
 * opaque sky, then Menu and Run draw translucent and solid shapes over it, so the base has to go
 * first. Player has no base and draws straight onto its canvas. Scenery is scattered by generators
 * with fixed seeds, so adding, removing or reordering random draws moves whatever is placed after
 * them. Sizes given in plain numbers are canvas pixels, except in Player, which scales with the
 * width.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Sunset's own pictures: the menu backdrop, the run's backdrop and the player.</summary>
internal static class SunsetArt
{
    private static readonly SKColor Gold = SunsetStyle.Gold, Plum = SunsetStyle.Plum;

    /// <summary>
    /// Fraction of the height where the sky gradient ends and from which Menu places sun and
    /// ridges; at h = 1000 that is row 760, and the rows below keep the last gold.
    /// </summary>
    private const float Horizon = 0.76f;

    /// <summary>The menu's sky from deep purple at the top to gold at the horizon.</summary>
    public static void MenuBase(Span<uint> px, int w, int h) =>
        PixelFill.Vertical(px, w, h, new[] { Gfx.Hex(0x24093F), Gfx.Hex(0x5E2377), Gfx.Hex(0xB63A7A), Gfx.Hex(0xF26A5A), Gfx.Hex(0xFFB45E) },
            new[] { 0f, 0.3f * Horizon, 0.58f * Horizon, 0.82f * Horizon, Horizon });

    /// <summary>
    /// Draws from back to front: stars, sun, clouds, then three ridges. Each layer relies on
    /// covering the one before, so the order is part of the picture.
    /// </summary>
    public static void Menu(SKCanvas c, int w, int h)
    {
        float horizon = h * Horizon;
        var rnd = new ArtRandom(41);
        for (int i = 0; i < 70; i++)
        {
            // Stars fade out towards 32% of the height: at h = 1000 a star at y = 160 keeps half
            // its random alpha, and one near 320 almost none.
            float x = rnd.Range(0, w), y = rnd.Range(0, h * 0.32f), a = rnd.Range(0.2f, 0.8f) * (1f - y / (h * 0.32f));
            using var p = Gfx.Fill(Gfx.Alpha(Gfx.Hex(0xFFF1D6), a));
            c.DrawCircle(x, y, rnd.Range(0.7f, 1.8f), p);
        }
        // The sun: a soft glow, then a disc whose lower half is cut by widening bands.
        float sx = w / 2f, sy = horizon - 10, sr = 230;
        // The glow is cut off 23 px below the sun's centre, since the rectangle is 1.7 radii high
        // but starts 1.6 radii above it.
        using (var glow = Gfx.Radial(sx, sy, sr * 1.6f, new[] { Gfx.Hex(0xFFD27A, 150), Gfx.Hex(0xFF8A5A, 60), Gfx.Hex(0xFF8A5A, 0) }, new[] { 0.45f, 0.7f, 1f }))
        {
            c.DrawRect(sx - sr * 1.6f, sy - sr * 1.6f, sr * 3.2f, sr * 1.7f, glow);
        }
        c.Save();
        using (var bands = new SKPathBuilder())
        {
            // The clip keeps the whole disc down to 46 px above its centre, then eight strips.
            // Gaps grow from 4 to 26.4 px while strips shrink from 26 to 14.8 px; together they
            // take 284.8 px and end 238.8 px below the centre, just past the disc's 230.
            bands.AddRect(new SKRect(0, 0, w, sy - sr * 0.2f), SKPathDirection.Clockwise);
            float y = sy - sr * 0.2f;
            for (int i = 0; i < 8; i++)
            {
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
        Clouds(c, rnd, w, h);
        // Nearest ridge last: each is filled down past the canvas bottom and hides what lies
        // behind it, including the sun's lower part.
        Ridge(c, w, h, horizon + 40, 130, Gfx.Hex(0x8A3A86), Gfx.Hex(0xFFB06A), 3);
        Ridge(c, w, h, horizon + 140, 90, Gfx.Hex(0x55206C), Gfx.Hex(0xFF9E63), 8);
        Ridge(c, w, h, horizon + 245, 60, Gfx.Hex(0x2A0C40), Gfx.Hex(0xE2707A), 12);
    }

    /// <summary>
    /// Carries on with the generator Menu used for the stars, so changing the star loop also
    /// rearranges the clouds.
    /// </summary>
    private static void Clouds(SKCanvas c, ArtRandom rnd, int w, int h)
    {
        for (int i = 0; i < 6; i++)
        {
            float y = h * rnd.Range(0.14f, 0.6f), x = rnd.Range(-0.05f, 1.05f) * w, len = rnd.Range(180, 320);
            var col = y < h * 0.33f ? Gfx.Hex(0xD873B4) : Gfx.Hex(0xFFB89A);
            // Where two of these ovals overlap the colour builds up, from 0.3 to about 0.51 cover,
            // which gives the bank its denser core.
            using var p = Gfx.Fill(Gfx.Alpha(col, 0.3f)).Blur(9f);
            // A long low bank with a couple of rounder tops.
            c.DrawOval(new SKRect(x - len / 2, y - 10, x + len / 2, y + 12), p);
            c.DrawOval(new SKRect(x - len * 0.3f, y - 22, x + len * 0.05f, y + 6), p);
            c.DrawOval(new SKRect(x - len * 0.05f, y - 16, x + len * 0.28f, y + 8), p);
            // The light goes along the underside because the sun stands lower than the clouds.
            using var lit = Gfx.Fill(Gfx.Alpha(Gfx.Hex(0xFFE0B0), 0.22f)).Blur(5f);
            c.DrawOval(new SKRect(x - len * 0.38f, y + 2, x + len * 0.34f, y + 12), lit);
        }
    }

    /// <summary>A low-poly mountain ridge: lit western faces, a warm rim of light on the crest.</summary>
    private static void Ridge(SKCanvas c, int w, int h, float baseY, float amp, SKColor colour, SKColor rim, int seed)
    {
        // Each ridge has its own generator, so its outline depends on its seed and the width, not
        // on the other layers.
        var rnd = new ArtRandom((uint)seed * 7919u);
        var crest = new List<SKPoint>();
        float x = -40;
        bool peak = rnd.Next() < 0.5f;
        while (x < w + 40)
        {
            // Peaks and valleys alternate and their ranges don't meet: with amp 130 a peak rises
            // 58.5 to 130 px and a valley at most 32.5. The search for lit faces below relies on
            // that gap.
            float y = baseY - amp * (peak ? rnd.Range(0.45f, 1f) : rnd.Range(0f, 0.25f));
            crest.Add(new SKPoint(x, y));
            x += rnd.Range(100, 210);
            peak = !peak;
        }
        crest.Add(new SKPoint(x, baseY - amp * 0.3f));
        using var b0 = new SKPathBuilder();
        b0.MoveTo(-40, h + 20);
        foreach (var pt in crest)
        {
            b0.LineTo(pt);
        }
        b0.LineTo(x, h + 20);
        b0.Close();
        using var p = b0.Detach();
        var b = p.Bounds;
        using (var fill = Gfx.Linear(0, b.Top, 0, Math.Min(h, b.Top + 300), new[] { colour, Gfx.Mix(colour, Plum, 0.65f) }))
        {
            c.DrawPath(p, fill);
        }
        c.Save();
        // The clip also halves the crest strokes: only the part below the outline shows, 4.5 px of
        // the soft line and 1.5 px of the bright one.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // The faces turned towards the sun catch a little of its light.
        using (var face = Gfx.Fill(Gfx.Alpha(rim, 0.16f)))
        {
            for (int i = 1; i + 1 < crest.Count; i++)
            {
                if (crest[i].Y < crest[i - 1].Y && crest[i].Y < crest[i + 1].Y)
                {
                    // The lit face ends on a slanted edge a quarter of the way to the next valley:
                    // a peak at x = 200 with its neighbour at 320 gets its foot at 230.
                    var foot = new SKPoint(crest[i].X + (crest[i + 1].X - crest[i].X) * 0.25f, h + 20);
                    using var tri = Gfx.Polygon(crest[i - 1], crest[i], foot, new SKPoint(crest[i - 1].X, h + 20));
                    c.DrawPath(tri, face);
                }
            }
        }
        using (var crestLine = new SKPathBuilder())
        {
            crestLine.AddPoly(crest.ToArray(), false);
            using var ridge = crestLine.Detach();
            using var soft = Gfx.Stroke(Gfx.Alpha(rim, 0.25f), 9f);
            c.DrawPath(ridge, soft);
            using var edge = Gfx.Stroke(Gfx.Alpha(rim, 0.55f), 3f);
            c.DrawPath(ridge, edge);
        }
        c.Restore();
    }

    /// <summary>The run's backdrop: a warm sky of soft bands and drifting haze; repeats vertically.</summary>
    /// <summary>The run's sky: peach to rose and back (so it repeats), tinged purple at the sides.</summary>
    public static void RunBase(Span<uint> px, int w, int h)
    {
        // The colours mirror around the middle and both ends match, so copies stacked vertically
        // meet without a step.
        PixelFill.Vertical(px, w, h, new[] { Gfx.Hex(0xFFB27A), Gfx.Hex(0xF99283), Gfx.Hex(0xEC7A93), Gfx.Hex(0xF99283), Gfx.Hex(0xFFB27A) }, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f });
        // Needs the gradient already in place, as it blends with what is there. The tint is 0.3 at
        // the very sides, 0.075 at 16% of the width and nothing from 32% inwards; equal row
        // weights leave the vertical repeat intact.
        PixelFill.Shade(px, w, h, Gfx.Hex(0x7A2C7E), PixelFill.Edges(w, 0.3f, 0.32f), PixelFill.Constant(h, 1f));
    }

    public static void Run(SKCanvas c, int w, int h)
    {
        var rnd = new ArtRandom(77);
        for (int i = 0; i < 12; i++)
        {
            float y = rnd.Range(0, h), x = rnd.Range(-0.1f, 1.1f) * w, len = rnd.Range(180, 420), th = rnd.Range(10, 22);
            var col = i % 3 == 0 ? Gfx.Hex(0xFFE2B8) : Gfx.Hex(0xFFC9A8);
            // Position, size and colour are fixed before the callback, so each time it runs it
            // draws the same haze. The extra 50 on the reach leaves room for the blur.
            Gfx.Wrapped(c, h, y, th + 50, () =>
            {
                using var p = Gfx.Fill(Gfx.Alpha(col, 0.22f)).Blur(14f);
                c.DrawOval(new SKRect(x - len / 2, y - th, x + len / 2, y + th), p);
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
        // Measurements are for a 96 px wide sprite: at w = 192, k is 2 and the body radius 64. The
        // halo's 48 units reach exactly to the left and right edges.
        float k = w / 96f, cx = w / 2f, cy = h / 2f, r = 32f * k;
        using (var halo = Gfx.Radial(cx, cy, 48f * k, new[] { Gfx.Hex(0xFFE08A, 200), Gfx.Hex(0xFFB347, 70), Gfx.Hex(0xFFB347, 0) }, new[] { 0.5f, 0.75f, 1f }))
        {
            c.DrawCircle(cx, cy, 48f * k, halo);
        }
        using (var rays = Gfx.Rounded(Gfx.Star(cx, cy, 45f * k, 33f * k, 12, 15), 2.5f * k))
        {
            Gfx.Shadow(c, rays, 0, 1.5f * k, 1.5f * k, Gfx.Alpha(Plum, 0.5f));
            using var rf = Gfx.Radial(cx, cy, 45f * k, new[] { Gfx.Hex(0xFFE27A), Gfx.Hex(0xFF9F2E) }, new[] { 0.7f, 1f });
            c.DrawPath(rays, rf);
        }
        // The gradient is centred up and to the left to place the highlight. Its radius of 44.8
        // units just covers the body's farthest edge, about 44 units from that centre.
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
            // Angles run clockwise from the right, so 190 to 270 degrees is the upper left, on the
            // same side as the highlight.
            c.DrawArc(new SKRect(cx - r * 0.78f, cy - r * 0.78f, cx + r * 0.78f, cy + r * 0.78f), 190, 80, false, inner);
        }
        using var sheen = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.85f)).Blur(1.4f * k);
        c.DrawOval(new SKRect(cx - 18 * k, cy - 21 * k, cx - 5 * k, cy - 12 * k), sheen);
    }
}
