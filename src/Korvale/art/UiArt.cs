using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>Art that every theme shares: carousel arrows, hints, panels, the banner, the menu's path picture and the emblem.</summary>
public static class UiArt
{
    private static Sprite Make(string name, int w, int h, Action<SKCanvas, int, int> draw) =>
        new(name, w, h, new DelegatePainter(draw));

    private static readonly Lazy<Sprite> Next = new(() => Make("ui next arrow", 120, 120, (c, w, h) => UiRecipes.Arrow(c, w, h, next: true)));
    private static readonly Lazy<Sprite> Prev = new(() => Make("ui previous arrow", 120, 120, (c, w, h) => UiRecipes.Arrow(c, w, h, next: false)));
    private static readonly Lazy<Sprite> Board = new(() => Make("ui leaderboard", 140, 140, UiRecipes.Leaderboard));
    private static readonly Lazy<Sprite> Gear = new(() => Make("ui settings", 140, 140, UiRecipes.Settings));
    private static readonly Lazy<Sprite> Swipe = new(() => Make("ui swipe hint", 260, 260, UiRecipes.Swipe));
    private static readonly Lazy<Sprite> Tap = new(() => Make("ui tap hint", 220, 220, UiRecipes.Tap));
    private static readonly Lazy<Sprite> Plain = new(() => new Sprite("ui panel", 64, 64, new DelegatePainter(UiRecipes.Panel))
    {
        border = new System.Numerics.Vector4(20, 20, 20, 20),
    });
    private static readonly Lazy<Sprite> Banner = new(() => Make("ui game over banner", 620, 200, UiRecipes.Banner));
    private static readonly Lazy<Sprite> PathOuter = new(() => Make("ui menu path outer", 360, 620, (c, w, h) => UiRecipes.MenuPath(c, w, h, inner: false)));
    private static readonly Lazy<Sprite> PathInner = new(() => Make("ui menu path inner", 360, 620, (c, w, h) => UiRecipes.MenuPath(c, w, h, inner: true)));
    private static readonly Lazy<Sprite> Icon = new(() => Make("ui window icon", 256, 256, EmblemArt.WindowIcon));
    private static readonly Lazy<Sprite> Emblem = new(() => Make("ui logo", 600, 300, EmblemArt.Logo));

    public static Sprite NextArrow => Next.Value;
    public static Sprite PrevArrow => Prev.Value;
    public static Sprite LeaderboardButton => Board.Value;

    /// <summary>A white gear on the glass disc: the desktop's settings.</summary>
    public static Sprite SettingsButton => Gear.Value;

    /// <summary>A white hand under a curved double-headed arrow: drag to steer.</summary>
    public static Sprite SwipeHint => Swipe.Value;

    /// <summary>A white finger tapping, with ripples.</summary>
    public static Sprite TapHint => Tap.Value;

    /// <summary>Width over height of every theme's menu score board.</summary>
    public static float ScoreBoardAspect => PanelArt.ScoreBoardWidth / (float)PanelArt.ScoreBoardHeight;

    /// <summary>The part of a menu score board its label may cover, as fractions of the sprite
    /// (left, bottom, right, top): clear of the stars at its ends and of its rim.</summary>
    public static System.Numerics.Vector4 ScoreBoardTextArea => PanelArt.ScoreBoardTextArea;

    /// <summary>A white rounded rectangle with nine-slice borders, for tinted overlays.</summary>
    public static Sprite Panel => Plain.Value;

    /// <summary>A violet ribbon with gold trim; the "GAME OVER" label goes on top.</summary>
    public static Sprite GameOverBanner => Banner.Value;

    /// <summary>White mask of the menu's winding path, border band (tint with the path's outer colour).</summary>
    public static Sprite MenuPathOuter => PathOuter.Value;

    /// <summary>White mask of the same path's corridor, narrower (tint with the path's inner colour).</summary>
    public static Sprite MenuPathInner => PathInner.Value;

    public static Sprite WindowIcon => Icon.Value;

    /// <summary>The intro's emblem with the wordmark drawn from strokes (no font needed).</summary>
    public static Sprite Logo => Emblem.Value;

    /// <summary>Six festive confetti colours for a theme (1 Neon Night, 2 Paper Day, 3 Sunset; anything else reads as 1).</summary>
    public static Color32[] ConfettiPalette(int theme) => theme switch
    {
        2 => new[] { C(0xFF6F5E), C(0xF5B841), C(0x3AA6A0), C(0x2B4A8B), C(0xFF9EB5), C(0x7FB8E6) },
        3 => new[] { C(0xFFC94A), C(0xFF8A3D), C(0xF2547D), C(0x8E3FB8), C(0xFFD1A1), C(0xE0409A) },
        _ => new[] { C(0x2EF2FF), C(0xFF3FD0), C(0x9B6BFF), C(0xFFE45C), C(0x5CFFB0), C(0xBFF8FF) },
    };

    private static Color32 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}
