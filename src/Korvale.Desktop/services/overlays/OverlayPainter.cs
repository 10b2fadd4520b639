using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Services.Overlays;

/// <summary>
/// Paints an overlay sprite with SkiaSharp: the drawing step gets a canvas cleared to
/// transparent (y pointing down) on a premultiplied surface, and the engine gets straight RGBA,
/// rows top to bottom.
/// </summary>
public sealed class OverlayPainter(Action<SKCanvas, int, int> draw) : ISpritePainter
{
    public void Paint(Span<byte> rgba, int width, int height)
    {
        var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premul) ?? throw new InvalidOperationException("no raster surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas, width, height);
        surface.Canvas.Flush();
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixels = new SKBitmap(straight);
        if (!surface.ReadPixels(straight, pixels.GetPixels(), pixels.RowBytes, 0, 0))
        {
            throw new InvalidOperationException("could not read the painted pixels");
        }
        pixels.GetPixelSpan()[..(width * height * 4)].CopyTo(rgba);
    }
}
