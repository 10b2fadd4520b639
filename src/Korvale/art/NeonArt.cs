/*
 * Paints the Neon Night pictures in two kinds of step: pixel fills that write a gradient straight
 * into a buffer, and canvas drawings that add stars, lights and grids over it. The canvas steps
 * for the two backdrops paint no full background of their own, so the matching fill has to come
 * first. Scatter is read in sequence from generators with fixed seeds, so an added or moved draw
 * changes what follows it. The run's picture must keep matching at its top and bottom edges,
 * because it repeats vertically.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Neon Night's own pictures: the menu backdrop, the run's backdrop and the player.</summary>
internal static class NeonArt
{
    private static readonly SKColor Cyan = NeonStyle.Cyan, Magenta = NeonStyle.Magenta, Violet = NeonStyle.Violet;

    /// <summary>The menu's sky: deep navy into violet, darker at the sides.</summary>
    public static void MenuBase(Span<uint> px, int w, int h)
    {
        PixelFill.Vertical(px, w, h, new[] { Gfx.Hex(0x05071C), Gfx.Hex(0x0E1040), Gfx.Hex(0x1E0F52), Gfx.Hex(0x3A0F5C) }, new[] { 0f, 0.45f, 0.76f, 1f });
        // Shading follows the fill because it darkens the pixels already there; the fill would
        // overwrite it.
        PixelFill.Shade(px, w, h, Gfx.Hex(0x02030C), PixelFill.Edges(w, 0.45f, 0.4f), PixelFill.Constant(h, 1f));
    }

    /// <summary>
    /// Works from back to front: the floor painted by Grid covers the haze below the horizon, and
    /// the bright line goes last to cover the joint between towers and floor.
    /// </summary>
    public static void Menu(SKCanvas c, int w, int h)
    {
        var rnd = new ArtRandom(11);
        Stars(c, rnd, w, h * 0.78f, 150);
        // Large soft lights far away.
        foreach (var (x, y, r, col) in new[] { (0.2f, 0.22f, 130f, Violet), (0.84f, 0.38f, 150f, Magenta), (0.7f, 0.1f, 110f, Cyan) })
        {
            using var p = Gfx.Radial(w * x, h * y, r, new[] { Gfx.Alpha(col, 0.2f), Gfx.Alpha(col, 0f) });
            c.DrawCircle(w * x, h * y, r, p);
        }
        float horizon = h * 0.79f;
        // The band runs from 160 above the horizon to 40 below, so the stop at 0.8 (160 / 200)
        // puts the strongest magenta exactly on the horizon.
        using (var haze = Gfx.Linear(0, horizon - 160, 0, horizon + 40, new[] { Gfx.Alpha(Magenta, 0f), Gfx.Alpha(Magenta, 0.3f), Gfx.Alpha(Magenta, 0f) }, new[] { 0f, 0.8f, 1f }))
        {
            c.DrawRect(0, horizon - 160, w, 200, haze);
        }
        Skyline(c, w, horizon);
        Grid(c, w, h, horizon);
        using (var line = Gfx.Stroke(Gfx.Mix(Magenta, SKColors.White, 0.4f), 3f))
        using (var glow = Gfx.Stroke(Gfx.Alpha(Magenta, 0.9f), 10f).Blur(8f))
        {
            c.DrawLine(0, horizon, w, horizon, glow);
            c.DrawLine(0, horizon, w, horizon, line);
        }
    }

    private static void Stars(SKCanvas c, ArtRandom rnd, float w, float h, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h), a = rnd.Range(0.15f, 0.8f), r = rnd.Range(0.6f, 1.8f);
            using var p = Gfx.Fill(Gfx.Alpha(i % 5 == 0 ? Gfx.Mix(Cyan, SKColors.White, 0.5f) : SKColors.White, a * (1f - y / h * 0.5f)));
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>A row of dark towers with a few lit windows against the horizon glow.</summary>
    private static void Skyline(SKCanvas c, float w, float horizon)
    {
        var rnd = new ArtRandom(29);
        using var body = Gfx.Fill(Gfx.Hex(0x120A36));
        using var edge = Gfx.Stroke(Gfx.Alpha(Violet, 0.7f), 1.5f);
        using var lit = Gfx.Fill(Gfx.Alpha(Cyan, 0.5f));
        // Starting at -10 puts the first tower's left edge off the canvas; the last tower may
        // likewise run over the right edge.
        float x = -10;
        while (x < w)
        {
            float bw = rnd.Range(34, 70), bh = rnd.Range(30, 120);
            var r = new SKRect(x, horizon - bh, x + bw, horizon);
            c.DrawRect(r, body);
            c.DrawRect(r, edge);
            for (float wy = r.Top + 8; wy < horizon - 8; wy += 12)
            {
                for (float wx = r.Left + 6; wx < r.Right - 8; wx += 10)
                {
                    // Each window slot takes one random value whether or not it is lit, so
                    // changing the spacing also changes the towers that follow. A tower 40 wide
                    // and 30 tall has 3 by 2 slots.
                    if (rnd.Next() < 0.18f)
                    {
                        c.DrawRect(wx, wy, 4, 5, lit);
                    }
                }
            }
            x += bw + rnd.Range(2, 10);
        }
    }

    /// <summary>A floor grid running to the vanishing point on the horizon.</summary>
    private static void Grid(SKCanvas c, int w, int h, float horizon)
    {
        using (var floor = Gfx.Linear(0, horizon, 0, h, new[] { Gfx.Hex(0x24083F), Gfx.Hex(0x0A0622) }))
        {
            c.DrawRect(0, horizon, w, h - horizon, floor);
        }
        c.Save();
        // Cuts the rays' glow off at the horizon. The clip must be lifted before Menu draws the
        // horizon line, whose own glow spreads above it.
        c.ClipRect(new SKRect(0, horizon, w, h));
        // All the rays as one path, so their glow is blurred once.
        using var rays = new SKPathBuilder();
        float vx = w / 2f;
        for (int i = -12; i <= 12; i++)
        {
            rays.MoveTo(vx + i * 6f, horizon);
            rays.LineTo(vx + i * 150f, h);
        }
        using var rayPath = rays.Detach();
        using (var glow = Gfx.Stroke(Gfx.Alpha(Magenta, 0.5f), 5f).Blur(4f))
        {
            c.DrawPath(rayPath, glow);
        }
        using (var line = Gfx.Stroke(Gfx.Alpha(Gfx.Mix(Magenta, SKColors.White, 0.2f), 0.8f), 1.6f))
        {
            c.DrawPath(rayPath, line);
        }
        for (int i = 1; i < 14; i++)
        {
            float t = i / 13f;
            float y = horizon + (h - horizon) * t * t;
            using var fade = Gfx.Stroke(Gfx.Alpha(Magenta, 0.25f + 0.6f * t), 1.2f + 1.5f * t);
            c.DrawLine(0, y, w, y, fade);
        }
        c.Restore();
    }

    /// <summary>The run's backdrop: a faint blueprint grid and stars on deep navy; repeats vertically.</summary>
    public static void RunBase(Span<uint> px, int w, int h) =>
        PixelFill.Horizontal(px, w, h, new[] { Gfx.Hex(0x070A22), Gfx.Hex(0x111746), Gfx.Hex(0x070A22) }, new[] { 0f, 0.5f, 1f });

    public static void Run(SKCanvas c, int w, int h)
    {
        var rnd = new ArtRandom(5);
        foreach (var col in new[] { Violet, Magenta, Cyan, Violet })
        {
            // The random values are taken outside the callback, so every call Wrapped makes to it
            // draws the same shape.
            float x = rnd.Range(0, w), y = rnd.Range(0, h), r = rnd.Range(120, 190);
            Gfx.Wrapped(c, h, y, r, () =>
            {
                using var p = Gfx.Radial(x, y, r, new[] { Gfx.Alpha(col, 0.1f), Gfx.Alpha(col, 0f) });
                c.DrawCircle(x, y, r, p);
            });
        }
        using (var minor = Gfx.Stroke(Gfx.Alpha(Cyan, 0.05f), 1f, SKStrokeCap.Butt))
        using (var major = Gfx.Stroke(Gfx.Alpha(Cyan, 0.09f), 1.5f, SKStrokeCap.Butt))
        {
            int cols = 12, rows = 20;
            for (int i = 0; i <= cols; i++)
            {
                float x = i * w / (float)cols;
                c.DrawLine(x, 0, x, h, i % 3 == 0 ? major : minor);
            }
            for (int j = 0; j < rows; j++)
            {
                // Half a row of offset keeps the gaps even across the repeat: at h = 1280 the
                // lines run from 32 to 1248, 64 apart, and 32 + 32 meet at the seam. The row count
                // has to stay a multiple of 4, or the rhythm of stronger lines breaks there.
                float y = j * h / (float)rows + h / (rows * 2f);
                c.DrawLine(0, y, w, y, j % 4 == 0 ? major : minor);
            }
        }
        for (int i = 0; i < 110; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h), r = rnd.Range(0.6f, 1.6f), a = rnd.Range(0.15f, 0.55f);
            // The test for 4 wins over the test for 7, so star 7 is magenta but star 28 is cyan.
            var col = i % 4 == 0 ? Cyan : i % 7 == 0 ? Magenta : SKColors.White;
            Gfx.Wrapped(c, h, y, r, () =>
            {
                using var p = Gfx.Fill(Gfx.Alpha(col, a));
                c.DrawCircle(x, y, r, p);
            });
        }
    }

    /// <summary>A glowing magenta energy orb with a cyan ring.</summary>
    public static void Player(SKCanvas c, int w, int h)
    {
        float k = w / 96f, cx = w / 2f, cy = h / 2f, r = 33f * k;
        using (var halo = Gfx.Radial(cx, cy, 48f * k, new[] { Gfx.Alpha(Magenta, 0.65f), Gfx.Alpha(Magenta, 0.25f), Gfx.Alpha(Magenta, 0f) }, new[] { 0.55f, 0.75f, 1f }))
        {
            c.DrawCircle(cx, cy, 48f * k, halo);
        }
        var ringRect = new SKRect(cx - 44 * k, cy - 13 * k, cx + 44 * k, cy + 13 * k);
        using var ring = Gfx.Stroke(Gfx.Mix(Cyan, SKColors.White, 0.2f), 3.2f * k);
        using var ringGlow = Gfx.Stroke(Gfx.Alpha(Cyan, 0.8f), 6f * k).Blur(2.5f * k);
        c.Save();
        c.RotateDegrees(-22, cx, cy);
        // This is the ring's upper half, drawn before the body so that the orb hides its middle.
        // The lower half follows after the body and passes in front; both need the same tilt for
        // their ends to meet.
        c.DrawArc(ringRect, 180, 180, false, ringGlow);
        c.DrawArc(ringRect, 180, 180, false, ring);
        c.Restore();
        // The gradient's radius, 47.85 k, exceeds the distance from its shifted centre to the
        // orb's farthest point, 33 + 13.45 = 46.45 k, so the shading spans the whole orb.
        using (var body = Gfx.Radial(cx - 9 * k, cy - 10 * k, r * 1.45f, new[] { SKColors.White, Gfx.Hex(0xFFA6EE), Magenta, Gfx.Hex(0x7A1694) }, new[] { 0f, 0.2f, 0.55f, 1f }))
        {
            c.DrawCircle(cx, cy, r, body);
        }
        using (var rim = Gfx.Stroke(Gfx.Alpha(Cyan, 0.9f), 2.6f * k))
        {
            c.DrawArc(new SKRect(cx - r + 1.5f * k, cy - r + 1.5f * k, cx + r - 1.5f * k, cy + r - 1.5f * k), 10, 110, false, rim);
        }
        using (var edge = Gfx.Stroke(Gfx.Hex(0xFFD6F6, 200), 1.6f * k))
        {
            c.DrawCircle(cx, cy, r, edge);
        }
        c.Save();
        c.RotateDegrees(-22, cx, cy);
        c.DrawArc(ringRect, 0, 180, false, ringGlow);
        c.DrawArc(ringRect, 0, 180, false, ring);
        c.Restore();
        using var sheen = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.9f)).Blur(1.2f * k);
        c.DrawOval(new SKRect(cx - 19 * k, cy - 22 * k, cx - 5 * k, cy - 12 * k), sheen);
    }
}
