using SkiaSharp;

namespace Korvale.Art;

/// <summary>Round icon buttons in a theme's style: play, replay, home, share and the sound toggle.</summary>
internal static class ButtonArt
{
    /// <summary>A round button with a glyph; glyphScale is the glyph's size against the radius.</summary>
    public static SkiaPainter Round(ThemeStyle style, Func<SKPath> glyph, bool hero = false, float glyphScale = 0.5f, float glyphDx = 0f) =>
        new DelegatePainter((c, w, h) =>
        {
            float cx = w / 2f, cy = h / 2f - h * 0.01f, r = Math.Min(w, h) * 0.45f;
            style.Disc(c, cx, cy, r, hero);
            using var g = Gfx.Place(glyph(), cx + glyphDx * r, cy, r * glyphScale);
            style.Glyph(c, g, hero);
        });

    public static SkiaPainter Play(ThemeStyle s) => Round(s, Glyphs.Play, hero: true, glyphScale: 0.5f, glyphDx: 0.04f);

    public static SkiaPainter Replay(ThemeStyle s) => Round(s, Glyphs.Replay, glyphScale: 0.58f);

    public static SkiaPainter Home(ThemeStyle s) => Round(s, Glyphs.Home, glyphScale: 0.52f);

    public static SkiaPainter Share(ThemeStyle s) => Round(s, Glyphs.Share, glyphScale: 0.5f);

    public static SkiaPainter SoundOn(ThemeStyle s) => Round(s, Glyphs.SoundOn, glyphScale: 0.5f, glyphDx: 0.06f);

    public static SkiaPainter SoundOff(ThemeStyle s) => Round(s, Glyphs.SoundOff, glyphScale: 0.5f, glyphDx: -0.01f);
}
