/*
 * Fills the buffer with one colour, whatever the size or time passed in.
 */
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Clip frames of one colour for drawing tests.</summary>
public sealed class SolidFrames(Color32 colour) : IVideoFramePainter
{
    public void Paint(Span<byte> rgba, int width, int height, float time)
    {
        // Only whole pixels are written: a 10-byte span gets two, and bytes 8 and 9 stay
        // untouched.
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            rgba[i] = colour.r;
            rgba[i + 1] = colour.g;
            rgba[i + 2] = colour.b;
            rgba[i + 3] = colour.a;
        }
    }
}
