/*
 * Checks that the saved screenshot and the share image encoder both keep the virtual screen's
 * pixels unchanged. The test runs a scene in a real window, saves a PNG, reads the 720 x 1280
 * screen back, and compares that capture with the decoded file and with its own encoding.
 */
using Korvale.Desktop.Services.Share;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Desktop.Tests.Hosting;

[Collection(WindowTestGroup.Name)]
public sealed class ScreenshotTests
{
    [WindowFact]
    public void The_screenshot_and_the_share_image_hold_exactly_the_pixels_of_the_virtual_screen()
    {
        using var dir = new TempDir();
        using var host = TestWindow.Open(TestScene.NewWorld());
        host.Run(2);
        // The parent folder does not exist yet, so SaveScreenshot has to create it.
        string path = Path.Combine(dir.Path, "not yet there", "shot.png");

        host.SaveScreenshot(path);
        var screen = host.Reader.Read(0, 0, 720, 1280);

        AssertSamePixels(screen, File.ReadAllBytes(path));
        AssertSamePixels(screen, new SkiaImageEncoder().EncodePngRgb(screen));
    }

    private static void AssertSamePixels(CapturedImage want, byte[] png)
    {
        // Decoding to unpremultiplied RGBA gives four bytes a pixel, so the loop can compare both
        // buffers pixel by pixel.
        var info = new SKImageInfo(want.width, want.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var decoded = SKBitmap.Decode(png, info);
        Assert.NotNull(decoded);
        byte[] got = decoded.Bytes;
        int differing = 0, first = -1;
        for (int i = 0; i < want.rgba.Length; i += 4)
        {
            if (!want.rgba.AsSpan(i, 4).SequenceEqual(got.AsSpan(i, 4)))
            {
                differing++;
                first = first < 0 ? i / 4 : first;
            }
        }
        Assert.True(differing == 0, $"{differing} pixels differ, the first at x {first % want.width}, y {first / want.width}");
    }
}
