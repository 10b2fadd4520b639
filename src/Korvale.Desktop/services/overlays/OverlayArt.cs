using System.Numerics;
using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Services.Overlays;

/// <summary>
/// The sprites and colours the service overlays share. Shapes are painted white (or in fixed
/// shades) and tinted by the widgets' colours, so one texture serves every tint; each sprite
/// is made once per process, since the renderer keeps a texture for every sprite it meets.
/// </summary>
internal static class OverlayArt
{
    public static readonly Color32 Backdrop = new(4, 6, 14, 176);
    /// <summary>Opaque, so nothing of the game (such as the menu's big title) shows through a panel.</summary>
    public static readonly Color32 Panel = new(22, 27, 44, 255);
    public static readonly Color32 PanelEdge = new(255, 255, 255, 34);
    public static readonly Color32 Text = new(240, 243, 250, 255);
    public static readonly Color32 Muted = new(160, 168, 190, 255);
    public static readonly Color32 Accent = new(255, 196, 64, 255);
    public static readonly Color32 AccentText = new(34, 24, 6, 255);
    public static readonly Color32 Quiet = new(62, 72, 104, 255);
    public static readonly Color32 Row = new(255, 255, 255, 14);
    public static readonly Color32 OwnRow = new(255, 196, 64, 52);
    public static readonly Color32 Danger = new(236, 94, 94, 255);

    private static readonly Lazy<Sprite> RoundedLazy = new(() => new Sprite("overlay rounded", 96, 96,
        new OverlayPainter(static (c, w, h) =>
        {
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 30, 30, fill);
        }))
    { border = new Vector4(34, 34, 34, 34) });

    private static readonly Lazy<Sprite> PillLazy = new(() => new Sprite("overlay pill", 64, 64,
        new OverlayPainter(static (c, w, h) =>
        {
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), h / 2f - 1, h / 2f - 1, fill);
        }))
    { border = new Vector4(31, 31, 31, 31) });

    private static readonly Lazy<Sprite> StarLazy = new(() => new Sprite("overlay star", 128, 128,
        new OverlayPainter(static (c, w, h) =>
        {
            using var path = StarPath(w / 2f, h / 2f + 4, w * 0.47f, w * 0.2f);
            using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawPath(path, fill);
        })));

    private static readonly Lazy<Sprite> RingLazy = new(() => new Sprite("overlay ring", 256, 256,
        new OverlayPainter(static (c, w, h) =>
        {
            float stroke = w * 0.07f;
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = SKColors.White };
            c.DrawCircle(w / 2f, h / 2f, w / 2f - stroke, ring);
        })));

    private static readonly Lazy<Sprite> DotLazy = new(() => new Sprite("overlay dot", 64, 64,
        new OverlayPainter(static (c, w, h) =>
        {
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f,
                    [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(w / 2f, h / 2f, w / 2f, glow);
        })));

    /// <summary>A rounded rectangle for panels and rows (nine-sliced).</summary>
    public static Sprite Rounded => RoundedLazy.Value;

    /// <summary>A pill for buttons (nine-sliced).</summary>
    public static Sprite Pill => PillLazy.Value;

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => StarLazy.Value;

    /// <summary>A thin ring, for a radial countdown.</summary>
    public static Sprite Ring => RingLazy.Value;

    /// <summary>A soft glowing dot.</summary>
    public static Sprite Dot => DotLazy.Value;

    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        using var b = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0)
            {
                b.MoveTo(x, y);
            }
            else
            {
                b.LineTo(x, y);
            }
        }
        b.Close();
        return b.Detach();
    }
}
