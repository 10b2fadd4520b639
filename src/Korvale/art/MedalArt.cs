/*
 * Paints an empty medal slot and the medal that fills it, as painters that compute their shapes
 * from the width and height on each paint. Both take their centre and radius from the same two
 * constants, so a medal drawn at the slot's size lands exactly on it. A medal is stacked from back
 * to front: ribbon, shadowed disc, rim, face, dots, star and highlights. The metal only chooses
 * three tones, while the theme supplies the slot and the ribbon colours.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>The medal slot and the three medals, all laid out on the same centre so they swap cleanly.</summary>
internal static class MedalArt
{
    public enum Metal { Bronze, Silver, Gold }

    /// <summary>
    /// Fractions of the height and of the width. At 100 by 100 the centre is at y 58.5 and the
    /// radius is 32, so the disc spans 26.5 to 90.5 and leaves the top for the ribbon.
    /// </summary>
    private const float CentreY = 0.585f, Radius = 0.32f;

    /// <summary>
    /// Gold is the fallback arm, so a value outside the enum also gets gold tones instead of
    /// throwing.
    /// </summary>
    private static (SKColor light, SKColor mid, SKColor dark) Tones(Metal m) => m switch
    {
        Metal.Bronze => (Gfx.Hex(0xFFD2A8), Gfx.Hex(0xCD7F3E), Gfx.Hex(0x7A4019)),
        Metal.Silver => (Gfx.Hex(0xFFFFFF), Gfx.Hex(0xC3CCD8), Gfx.Hex(0x6F7A8C)),
        _ => (Gfx.Hex(0xFFF6C0), Gfx.Hex(0xF5BD2A), Gfx.Hex(0xA2690A)),
    };

    public static SkiaPainter Holder(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        float cx = w / 2f, cy = h * CentreY, r = w * Radius;
        s.Slot(c, cx, cy, r);
        using var star = Gfx.Rounded(Gfx.Star(cx, cy + r * 0.04f, r * 0.42f, r * 0.19f), r * 0.04f);
        using var outline = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.28f), r * 0.035f);
        outline.PathEffect = SKPathEffect.CreateDash(new[] { r * 0.06f, r * 0.05f }, 0);
        c.DrawPath(star, outline);
    });

    public static SkiaPainter Medal(ThemeStyle s, Metal metal) => new DelegatePainter((c, w, h) =>
    {
        float cx = w / 2f, cy = h * CentreY, r = w * Radius;
        // The ribbon goes first and ends 0.4 r below the disc's top edge, so the disc hides its
        // cut ends.
        Ribbon(c, s, w, h, cy - r * 0.6f);
        var (light, mid, dark) = Tones(metal);

        using var disc = Gfx.Circle(cx, cy, r);
        Gfx.Shadow(c, disc, 0, r * 0.06f, r * 0.07f, Gfx.Hex(0x000000, 110));
        // The sweep begins and ends on the same mid tone, which avoids a seam where the circle
        // closes; the seven stops must match the seven colours.
        using (var rim = Gfx.Sweep(cx, cy, new[] { mid, light, mid, dark, mid, light, mid }, new[] { 0f, 0.13f, 0.3f, 0.5f, 0.68f, 0.86f, 1f }))
        {
            c.DrawPath(disc, rim);
        }
        using (var edge = Gfx.Stroke(dark, r * 0.025f))
        {
            c.DrawCircle(cx, cy, r, edge);
        }
        using (var face = Gfx.Radial(cx - r * 0.25f, cy - r * 0.3f, r * 1.1f, new[] { light, mid, dark }, new[] { 0f, 0.55f, 1f }))
        {
            c.DrawCircle(cx, cy, r * 0.8f, face);
        }
        using (var bevel = Gfx.Stroke(Gfx.Alpha(dark, 0.7f), r * 0.03f))
        {
            c.DrawCircle(cx, cy, r * 0.8f, bevel);
        }
        using (var dots = Gfx.Fill(Gfx.Alpha(light, 0.8f)))
        {
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI / 12f;
                c.DrawCircle(cx + MathF.Cos(a) * r * 0.69f, cy + MathF.Sin(a) * r * 0.69f, r * 0.028f, dots);
            }
        }
        // The embossed star: a dark offset below, a light face above.
        using var star = Gfx.Rounded(Gfx.Star(cx, cy + r * 0.04f, r * 0.44f, r * 0.2f), r * 0.04f);
        Gfx.Shadow(c, star, r * 0.02f, r * 0.04f, r * 0.02f, Gfx.Alpha(dark, 0.9f));
        using (var sf = Gfx.Linear(0, cy - r * 0.44f, 0, cy + r * 0.44f, new[] { light, mid }))
        {
            c.DrawPath(star, sf);
        }
        using (var shine = Gfx.Linear(0, cy - r, 0, cy, new[] { Gfx.Alpha(SKColors.White, 0.55f), Gfx.Alpha(SKColors.White, 0f) }))
        {
            c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.86f, cx + r * 0.62f, cy - r * 0.05f), shine);
        }
        using var spark = Gfx.Star(cx + r * 0.62f, cy - r * 0.62f, r * 0.2f, r * 0.045f, 4);
        using var sp = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.95f));
        c.DrawPath(spark, sp);
    });

    /// <summary>Two straps from the top edge, crossing into a V behind the medal.</summary>
    private static void Ribbon(SKCanvas c, ThemeStyle s, float w, float h, float bottom)
    {
        var (a, b) = s.Ribbon;
        float strap = w * 0.2f;
        foreach (int side in new[] { -1, 1 })
        {
            // Each strap starts on its own side and ends just past the middle on the other: at
            // width 100 the left one runs from 27 to 54 and the right one from 73 to 46. The right
            // strap is drawn second and lies on top.
            float topX = w / 2f + side * w * 0.23f, botX = w / 2f - side * w * 0.04f;
            var pts = new[]
            {
                new SKPoint(topX - strap / 2, -2), new SKPoint(topX + strap / 2, -2),
                new SKPoint(botX + strap / 2, bottom), new SKPoint(botX - strap / 2, bottom),
            };
            using var band = Gfx.Polygon(pts);
            Gfx.Shadow(c, band, 0, 3, 3, Gfx.Hex(0x000000, 70));
            using (var f = Gfx.Linear(topX - strap / 2, 0, topX + strap / 2, 0, new[] { Gfx.Mix(side < 0 ? a : b, SKColors.Black, 0.25f), side < 0 ? a : b, Gfx.Mix(side < 0 ? a : b, SKColors.Black, 0.2f) }))
            {
                c.DrawPath(band, f);
            }
            // A light stripe down the middle of the strap.
            var mid = new[]
            {
                new SKPoint(topX - strap * 0.12f, -2), new SKPoint(topX + strap * 0.12f, -2),
                new SKPoint(botX + strap * 0.12f, bottom), new SKPoint(botX - strap * 0.12f, bottom),
            };
            using var stripe = Gfx.Polygon(mid);
            using var sf = Gfx.Fill(Gfx.Alpha(Gfx.Mix(side < 0 ? b : a, SKColors.White, 0.35f), 0.9f));
            c.DrawPath(stripe, sf);
        }
    }
}
