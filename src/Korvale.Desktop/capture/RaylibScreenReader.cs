using Korvale.Desktop.Rendering;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Capture;

/// <summary>
/// Reads the virtual screen for captures and screenshots. The world's current state is drawn
/// into the virtual screen's render texture (the same picture the window shows), read back,
/// and flipped so rows run top to bottom. Pixels are returned opaque, as the screen shows them.
/// </summary>
public sealed unsafe class RaylibScreenReader(World world, WindowPresenter presenter) : IScreenReader
{
    public CapturedImage Read(int x, int y, int width, int height) =>
        ReadTexture(presenter.RenderToTexture(world), x, y, width, height);

    /// <summary>A recorded frame drawn again (<see cref="FrameDrawList.Replay()"/>), read back as <see cref="Read"/> reads.</summary>
    public CapturedImage ReadReplay(FrameDrawList frame) =>
        ReadTexture(presenter.ReplayToTexture(world, frame), 0, 0, world.ScreenWidth, world.ScreenHeight);

    private static CapturedImage ReadTexture(RenderTexture2D rt, int x, int y, int width, int height)
    {
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            Raylib.ImageFlipVertical(ref image);
            return Crop((byte*)image.Data, image.Width, image.Height, x, y, width, height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies a rectangle given from the bottom left out of top-to-bottom RGBA rows.</summary>
    public static CapturedImage Crop(byte* rows, int fullW, int fullH, int x, int y, int width, int height)
    {
        var result = new byte[width * height * 4];
        int top = fullH - (y + height);
        for (int row = 0; row < height; row++)
        {
            int sy = top + row;
            if (sy < 0 || sy >= fullH)
            {
                continue;
            }
            for (int col = 0; col < width; col++)
            {
                int sx = x + col;
                if (sx < 0 || sx >= fullW)
                {
                    continue;
                }
                int si = (sy * fullW + sx) * 4, di = (row * width + col) * 4;
                result[di] = rows[si];
                result[di + 1] = rows[si + 1];
                result[di + 2] = rows[si + 2];
                result[di + 3] = 255;
            }
        }
        return new CapturedImage(width, height, result);
    }
}
