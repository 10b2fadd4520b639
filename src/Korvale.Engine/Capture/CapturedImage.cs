/*
 * Ties a flat byte buffer to its dimensions, checking their agreement once, at construction.
 */
namespace Korvale.Engine;

/// <summary>Pixels read from the screen: straight RGBA, rows top to bottom.</summary>
public sealed class CapturedImage
{
    public CapturedImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the size");
        }
        this.width = width;
        this.height = height;
        // Kept without copying, so later writes to the caller's array show here.
        this.rgba = rgba;
    }

    public int width { get; }
    public int height { get; }
    public byte[] rgba { get; }

    public Color32 GetPixel(int x, int y)
    {
        // At width 10, pixel (3, 2) starts at byte (20 + 3) * 4 = 92.
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
