using SkiaSharp;

namespace Korvale.Scenes.Art;

/// <summary>A recipe given as a drawing step, for pictures too small to deserve a class.</summary>
public sealed class DelegatePainter(Action<SKCanvas, int, int> draw) : SkiaPainter
{
    protected override void Draw(SKCanvas canvas, int width, int height) => draw(canvas, width, height);
}
