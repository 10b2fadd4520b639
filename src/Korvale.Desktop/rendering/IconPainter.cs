/*
 * Renders the icon with Skia at whatever pixel size is asked for and hands back the raw pixels.
 * Coordinates are fractions of that size, so the picture keeps its proportions at each size.
 * Painting goes back to front (disc, path clipped to the disc, dot), and the pixels are copied out
 * once the canvas is disposed.
 */
using SkiaSharp;

namespace Korvale.Desktop.Rendering;

/// <summary>The window icon: a dusk-blue disc with a golden winding path and a bright dot on it.</summary>
public static class IconPainter
{
    /// <summary>Straight RGBA, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float s = size;
            using var disc = new SKPaint { IsAntialias = true };
            disc.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, s),
                [new SKColor(40, 48, 104), new SKColor(18, 20, 38)], null, SKShaderTileMode.Clamp);
            canvas.DrawCircle(s / 2, s / 2, s * 0.47f, disc);

            using var builder = new SKPathBuilder();
            builder.MoveTo(s * 0.38f, s * 0.96f);
            // The two curves join at (0.55, 0.42), where the dot is centred later; move one and
            // the other must follow.
            builder.CubicTo(s * 0.18f, s * 0.70f, s * 0.80f, s * 0.62f, s * 0.55f, s * 0.42f);
            builder.CubicTo(s * 0.38f, s * 0.28f, s * 0.52f, s * 0.14f, s * 0.62f, s * 0.04f);
            using var path = builder.Detach();
            using var road = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = s * 0.16f,
                StrokeCap = SKStrokeCap.Round,
                Color = new SKColor(255, 214, 102),
            };
            canvas.Save();
            using var clipBuilder = new SKPathBuilder();
            // This oval is the disc's own outline: 0.03 to 0.97 gives centre 0.5 and radius 0.47.
            // Without it the wide stroke and its round caps would spill over the disc's rim at
            // both ends.
            clipBuilder.AddOval(new SKRect(s * 0.03f, s * 0.03f, s * 0.97f, s * 0.97f), SKPathDirection.Clockwise);
            using var clip = clipBuilder.Detach();
            canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            canvas.DrawPath(path, road);
            canvas.Restore();

            using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawCircle(s * 0.55f, s * 0.42f, s * 0.075f, dot);
        }
        var bytes = new byte[size * size * 4];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), bytes, 0, bytes.Length);
        return bytes;
    }
}
