using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Scenes.Art;

/// <summary>
/// Base of the vector recipes: draws with SkiaSharp on a premultiplied raster surface, then
/// hands the engine straight (non-premultiplied) RGBA, rows top to bottom. A recipe only
/// implements <see cref="Draw"/>; the canvas arrives cleared to transparent, y pointing down.
/// </summary>
public abstract class SkiaPainter : ISpritePainter
{
    public void Paint(Span<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException("the pixel buffer is smaller than the sprite", nameof(rgba));
        }
        PaintInto(rgba, width, height, Draw);
    }

    /// <summary>Draws the picture; the canvas covers (0, 0) to (width, height) in pixels.</summary>
    protected abstract void Draw(SKCanvas canvas, int width, int height);

    /// <summary>Runs a drawing step on a fresh surface and copies the result as straight RGBA.</summary>
    internal static void PaintInto(Span<byte> rgba, int width, int height, Action<SKCanvas, int, int> draw)
    {
        var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premul) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas, width, height);
        canvas.Flush();
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var straightPixels = new SKBitmap(straight);
        if (!surface.ReadPixels(straight, straightPixels.GetPixels(), straightPixels.RowBytes, 0, 0))
        {
            throw new InvalidOperationException("could not read the painted pixels");
        }
        straightPixels.GetPixelSpan().Slice(0, width * height * 4).CopyTo(rgba);
    }
}
