using System.Numerics;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Panels and pill buttons: the menu score board, the offer window and its buttons, the message window.</summary>
internal static class PanelArt
{
    public const int ScoreBoardWidth = 560, ScoreBoardHeight = 220;

    /// <summary>Where the score board's label goes, as fractions of the sprite (left, bottom, right,
    /// top): between the stars at its ends (their inner points reach 0.136 and 0.864) and inside
    /// its rim.</summary>
    public static readonly Vector4 ScoreBoardTextArea = new(0.15f, 0.26f, 0.85f, 0.76f);

    public static SkiaPainter ScoreBoard(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        var r = new SKRect(18, 22, w - 18, h - 26);
        s.Board(c, r, 34);
        // Small accent stars at either end, clear of the label's area in the middle.
        foreach (float x in new[] { r.Left + r.Width * 0.075f, r.Right - r.Width * 0.075f })
        {
            using var star = Gfx.Rounded(Gfx.Star(x, r.MidY, 17, 7.5f), 2f);
            s.Finish(c, star, s.Accent);
        }
    });

    /// <summary>A light panel for the tinted windows.</summary>
    public static SkiaPainter Window(ThemeStyle s, float radius) => new DelegatePainter((c, w, h) =>
        s.LightPanel(c, new SKRect(16, 12, w - 16, h - 22), radius));

    /// <summary>The offer's pills in their 300 × 110 sprites are sliced: the round ends (and the
    /// accept pill's icon) stay whole, the middle stretches to the button's width.</summary>
    public static readonly Vector4 AcceptBorder = new(124, 57, 60, 53);

    public static readonly Vector4 DeclineBorder = new(60, 57, 60, 53);

    /// <summary>The accept button of the offer: a bright pill with a clip icon at its left.</summary>
    public static SkiaPainter Accept(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        var r = new SKRect(9, 8, w - 9, h - 12);
        s.Pill(c, r, accept: true);
        float cx = r.Left + r.Height * 0.68f, cy = r.MidY - (s is PaperStyle ? 3 : 0);
        using var icon = Gfx.Place(Glyphs.Clip(), cx, cy, r.Height * 0.4f);
        Gfx.Shadow(c, icon, 0, 1.5f, 1.5f, Gfx.Hex(0x000000, 80));
        using var f = Gfx.Fill(SKColors.White);
        c.DrawPath(icon, f);
    });

    public static SkiaPainter Decline(ThemeStyle s) => new DelegatePainter((c, w, h) =>
        s.Pill(c, new SKRect(9, 8, w - 9, h - 12), accept: false));

    /// <summary>A light pill with a soft bevel, for tinting.</summary>
    public static SkiaPainter LightButton(ThemeStyle s) => new DelegatePainter((c, w, h) =>
    {
        var r = new SKRect(8, 6, w - 8, h - 14);
        float radius = s is NeonStyle ? r.Height * 0.3f : r.Height / 2f;
        using var shape = Gfx.RoundRect(r, radius);
        Gfx.Shadow(c, shape, 0, 5, 4, Gfx.Hex(0x000000, 90));
        if (s is PaperStyle)
        {
            c.Save();
            c.Translate(0, 5);
            using var edge = Gfx.Fill(Gfx.Hex(0xB8B8B8));
            c.DrawPath(shape, edge);
            c.Restore();
        }
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, new[] { Gfx.Hex(0xFFFFFF), Gfx.Hex(0xE2E2E2) }))
        {
            c.DrawPath(shape, fill);
        }
        using (var rim = Gfx.Stroke(Gfx.Hex(0xB9B9B9), 2f))
        {
            c.DrawPath(shape, rim);
        }
        var band = new SKRect(r.Left + radius * 0.5f, r.Top + 4, r.Right - radius * 0.5f, r.MidY);
        using var gloss = Gfx.Linear(0, band.Top, 0, band.Bottom, new[] { Gfx.Alpha(SKColors.White, 0.9f), Gfx.Alpha(SKColors.White, 0f) });
        c.DrawRoundRect(band, radius * 0.6f, radius * 0.6f, gloss);
    });
}
