using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Art;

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
        PaintInto(rgba, width, height, Base, Draw);
    }

    /// <summary>Optionally lays the picture's base straight into the pixels before <see cref="Draw"/>; the default leaves them transparent.</summary>
    protected virtual void Base(Span<uint> pixels, int width, int height)
    {
    }

    /// <summary>Draws the picture; the canvas covers (0, 0) to (width, height) in pixels.</summary>
    protected abstract void Draw(SKCanvas canvas, int width, int height);

    /// <summary>Runs a base step and a drawing step on a fresh surface and copies the result as straight RGBA.</summary>
    internal static void PaintInto(Span<byte> rgba, int width, int height, PixelBase? basePixels, Action<SKCanvas, int, int> draw)
    {
        using var target = new StraightAlpha(width, height);
        basePixels?.Invoke(target.Words, width, height);
        draw(target.Surface.Canvas, width, height);
        target.CopyTo(rgba);
    }
}
