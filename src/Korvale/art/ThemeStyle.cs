using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// How one theme finishes its shapes: the round button body, glyphs on it, panels, pill
/// buttons, medal slot and general icon shapes. The recipes of buttons, icons, medals and
/// panels are shared; each theme's look comes from its style.
/// </summary>
internal abstract class ThemeStyle
{
    /// <summary>The main colour of buttons.</summary>
    public abstract SKColor Primary { get; }

    /// <summary>The colour of the hero button (play) and of accept buttons.</summary>
    public abstract SKColor Hero { get; }

    /// <summary>A highlight colour (stars, clock hands, sparkles).</summary>
    public abstract SKColor Accent { get; }

    /// <summary>The two colours of a medal's ribbon.</summary>
    public abstract (SKColor a, SKColor b) Ribbon { get; }

    /// <summary>A round button's body of radius r.</summary>
    public abstract void Disc(SKCanvas c, float cx, float cy, float r, bool hero);

    /// <summary>A glyph laid on a button body (already placed in pixels).</summary>
    public abstract void Glyph(SKCanvas c, SKPath glyph, bool hero);

    /// <summary>A general shape (coin, heart, clock case) finished in the theme's manner.</summary>
    public abstract void Finish(SKCanvas c, SKPath shape, SKColor colour);

    /// <summary>The theme's own panel, shown as it is (the menu's score board).</summary>
    public abstract void Board(SKCanvas c, SKRect r, float radius);

    /// <summary>A light neutral panel meant to be tinted by a record colour.</summary>
    public abstract void LightPanel(SKCanvas c, SKRect r, float radius);

    /// <summary>A pill-shaped button: accept is bright, decline is muted.</summary>
    public abstract void Pill(SKCanvas c, SKRect r, bool accept);

    /// <summary>The empty place a medal sits in.</summary>
    public abstract void Slot(SKCanvas c, float cx, float cy, float r);

    /// <summary>A soft glossy highlight across the top of a round shape.</summary>
    protected static void Gloss(SKCanvas c, float cx, float cy, float r, float strength)
    {
        var oval = new SKRect(cx - r * 0.72f, cy - r * 0.9f, cx + r * 0.72f, cy - r * 0.05f);
        using var p = Gfx.Linear(0, oval.Top, 0, oval.Bottom,
            new[] { Gfx.Alpha(SKColors.White, strength), Gfx.Alpha(SKColors.White, 0f) });
        c.DrawOval(oval, p);
    }

    /// <summary>A gloss band across the top of a rounded rectangle.</summary>
    protected static void GlossRect(SKCanvas c, SKRect r, float radius, float strength)
    {
        var band = new SKRect(r.Left + radius * 0.35f, r.Top + r.Height * 0.06f, r.Right - radius * 0.35f, r.MidY);
        using var p = Gfx.Linear(0, band.Top, 0, band.Bottom,
            new[] { Gfx.Alpha(SKColors.White, strength), Gfx.Alpha(SKColors.White, 0f) });
        c.DrawRoundRect(band, radius * 0.7f, radius * 0.7f, p);
    }
}
