using SkiaSharp;

namespace Korvale.Art;

/// <summary>A recipe given as a drawing step (and optionally a pixel base), for pictures too small to deserve a class.</summary>
public sealed class DelegatePainter(Action<SKCanvas, int, int> draw, PixelBase? basePixels = null) : SkiaPainter
{
    protected override void Base(Span<uint> pixels, int width, int height) => basePixels?.Invoke(pixels, width, height);

    protected override void Draw(SKCanvas canvas, int width, int height) => draw(canvas, width, height);
}
