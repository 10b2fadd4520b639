namespace Korvale.Engine;

/// <summary>Paints the frame of a clip at a time (seconds from its start), straight RGBA rows top to bottom.</summary>
public interface IVideoFramePainter
{
    void Paint(Span<byte> rgba, int width, int height, float time);
}
