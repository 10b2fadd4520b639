namespace Korvale.Engine;

/// <summary>Produces a sprite's pixels: straight (not premultiplied) RGBA, rows top to bottom.</summary>
public interface ISpritePainter
{
    void Paint(Span<byte> rgba, int width, int height);
}
