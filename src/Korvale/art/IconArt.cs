/*
 * Draws three small icons with SkiaSharp, each as a painter whose delegate works out its shapes
 * afresh from the given width and height. Each delegate builds a silhouette, hands it to the
 * theme's Finish for the themed body and layers details on top, so the order of the calls is the
 * stacking order. Lengths scale with the width, apart from the fixed shadow under the play symbol.
 */
using SkiaSharp;

namespace Korvale.Art;

/// <summary>The small themed icons: the clock, the score coin and the reward heart.</summary>
internal static class IconArt
{
    /// <summary>A stopwatch: crown and side button, a face with ticks and a hand.</summary>
    public static SkiaPainter Timer(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        // Lengths are written for a 96-wide icon and scaled by k. The centre sits below the middle
        // to leave room for the crown: at 96 by 96, cy is 53.76 and the crown's top is at 53.76 -
        // 33 - 13 = 7.76.
        float k = w / 96f, cx = w / 2f, cy = h * 0.56f, r = 33f * k;
        using var crown = Gfx.RoundRect(new SKRect(cx - 8 * k, cy - r - 13 * k, cx + 8 * k, cy - r + 2 * k), 3 * k);
        using var knob = Gfx.RoundRect(new SKRect(cx - 3.5f * k, cy - r - 6 * k, cx + 3.5f * k, cy - r + 4 * k), 1.5f * k);
        using var side = new SKPathBuilder();
        // The button is built straight above the origin because the rotation below turns about the
        // origin. It must be turned first and moved to the dial's centre second, which puts it at
        // the upper right.
        side.AddRoundRect(new SKRect(-4 * k, -r - 5 * k, 4 * k, -r + 4 * k), 2 * k, 2 * k, SKPathDirection.Clockwise);
        using var button = side.Detach();
        button.Transform(SKMatrix.CreateRotationDegrees(45).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        using var caseShape = Gfx.Union(Gfx.Union(Gfx.Circle(cx, cy, r), Gfx.Union(crown, knob)), button);
        s.Finish(c, caseShape, s.Primary);
        using (var face = Gfx.Radial(cx, cy - r * 0.3f, r, new[] { SKColors.White, Gfx.Hex(0xE6E9F2) }))
        {
            c.DrawCircle(cx, cy, r * 0.74f, face);
        }
        using (var tick = Gfx.Stroke(Gfx.Hex(0x39406A), 2.2f * k))
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6f;
                float r0 = i % 3 == 0 ? r * 0.5f : r * 0.6f;
                c.DrawLine(cx + MathF.Sin(a) * r0, cy - MathF.Cos(a) * r0, cx + MathF.Sin(a) * r * 0.66f, cy - MathF.Cos(a) * r * 0.66f, tick);
            }
        }
        using (var sweep = Gfx.Fill(Gfx.Alpha(s.Hero, 0.25f)))
        {
            // Skia counts arc angles from three o'clock, so -90 starts the wedge at twelve; the
            // ticks and the hand use sine and minus cosine, which count from twelve already.
            c.DrawArc(new SKRect(cx - r * 0.62f, cy - r * 0.62f, cx + r * 0.62f, cy + r * 0.62f), -90, 130, true, sweep);
        }
        using (var hand = Gfx.Stroke(s.Hero, 3.6f * k))
        {
            float a = 40f * MathF.PI / 180f;
            c.DrawLine(cx, cy, cx + MathF.Sin(a) * r * 0.55f, cy - MathF.Cos(a) * r * 0.55f, hand);
        }
        using var hub = Gfx.Fill(Gfx.Hex(0x39406A));
        c.DrawCircle(cx, cy, 3.6f * k, hub);
    });

    /// <summary>A gold coin with an embossed star.</summary>
    public static SkiaPainter Coin(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        float k = w / 96f, cx = w / 2f, cy = h / 2f, r = 36f * k;
        using var disc = Gfx.Circle(cx, cy, r);
        s.Finish(c, disc, Gfx.Hex(0xF7B52C));
        using (var face = Gfx.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.1f, new[] { Gfx.Hex(0xFFF1A8), Gfx.Hex(0xFFCB3D), Gfx.Hex(0xE09412) }, new[] { 0f, 0.55f, 1f }))
        {
            c.DrawCircle(cx, cy, r * 0.76f, face);
        }
        using (var rim = Gfx.Stroke(Gfx.Hex(0xC27A0E, 200), 2f * k))
        {
            c.DrawCircle(cx, cy, r * 0.76f, rim);
        }
        using var star = Gfx.Rounded(Gfx.Star(cx, cy + r * 0.03f, r * 0.5f, r * 0.22f), 2f * k);
        Gfx.Shadow(c, star, 0, 1.5f * k, 1f * k, Gfx.Hex(0x8A4B00, 140));
        using (var sf = Gfx.Linear(0, cy - r * 0.5f, 0, cy + r * 0.5f, new[] { Gfx.Hex(0xFFFBE0), Gfx.Hex(0xFFD966) }))
        {
            c.DrawPath(star, sf);
        }
        using var shine = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.7f), 2.5f * k);
        // From 200 to 260 degrees is the upper left, and a radius of 0.88 r keeps the shine in the
        // ring between the face at 0.76 r and the coin's edge.
        c.DrawArc(new SKRect(cx - r * 0.88f, cy - r * 0.88f, cx + r * 0.88f, cy + r * 0.88f), 200, 60, false, shine);
    });

    /// <summary>The reward: a heart with a play symbol.</summary>
    public static SkiaPainter RewardHeart(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        float cx = w / 2f, cy = h * 0.5f, r = w * 0.4f;
        // The halo reaches zero alpha at half the width, so it ends at the icon's sides without a
        // visible cut.
        using var halo = Gfx.Radial(cx, cy, w * 0.5f, new[] { Gfx.Alpha(s.Accent, 0.35f), Gfx.Alpha(s.Accent, 0f) });
        c.DrawCircle(cx, cy, w * 0.5f, halo);
        using var heart = Gfx.Place(Glyphs.Heart(), cx, cy, r);
        s.Finish(c, heart, s.Hero);
        using (var shine = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.45f)))
        {
            c.DrawOval(new SKRect(cx - r * 0.78f, cy - r * 0.72f, cx - r * 0.38f, cy - r * 0.38f), shine);
        }
        using var play = Gfx.Place(Glyphs.Play(), cx + r * 0.05f, cy - r * 0.02f, r * 0.36f);
        Gfx.Shadow(c, play, 0, 2, 2, Gfx.Hex(0x000000, 80));
        using var pf = Gfx.Fill(SKColors.White);
        c.DrawPath(play, pf);
        // Three small sparkles around the heart.
        foreach (var (x, y, sz) in new[] { (0.15f, 0.2f, 0.07f), (0.86f, 0.16f, 0.05f), (0.88f, 0.78f, 0.06f) })
        {
            using var spark = Gfx.Star(w * x, h * y, w * sz, w * sz * 0.3f, 4);
            using var sp = Gfx.Fill(Gfx.Mix(s.Accent, SKColors.White, 0.4f));
            c.DrawPath(spark, sp);
        }
    });
}
