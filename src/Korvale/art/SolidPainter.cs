/*
 * Writes the colour's four channels to width × height pixels in r, g, b, a order, so the buffer
 * needs four bytes for each of them.
 */
using Korvale.Engine;

namespace Korvale.Art;

/// <summary>Fills a sprite with one colour.</summary>
public sealed class SolidPainter(Color32 colour) : ISpritePainter
{
    public void Paint(Span<byte> rgba, int width, int height)
    {
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = colour.r;
            rgba[i * 4 + 1] = colour.g;
            rgba[i * 4 + 2] = colour.b;
            rgba[i * 4 + 3] = colour.a;
        }
    }
}
