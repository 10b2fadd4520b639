/*
 * Checks the window host against a small known scene: its size and title, the colours it draws,
 * letterboxing after a resize, allocation per frame and the saved screenshot. Each test builds a
 * world, opens a host on it and runs a few frames before reading anything back. Scene positions
 * are turned into virtual-screen pixels counted from the bottom left, while captured images and
 * PNG files count rows from the top, so At and the tests flip y before they read a pixel.
 */
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Window;

[Collection(WindowTestGroup.Name)]
public sealed class WindowTests
{
    private static WindowHost Open(World world) => TestWindow.Open(world);

    [WindowFact]
    public void Window_opens_titled_Korvale_with_a_720_by_1280_virtual_screen_drawn_straight_to_it()
    {
        var world = TestScene.NewWorld();
        using var host = Open(world);
        host.Run(3);
        // Three frames run give a count of exactly three, so opening the window must not advance
        // the world's frame count.
        Assert.Equal(3, world.Time.frameCount);
        Assert.Equal(720, world.ScreenWidth);
        Assert.Equal(1280, world.ScreenHeight);
        var (monitorW, monitorH) = TestWindow.Monitor();
        if (monitorW < 720 || monitorH < 1280)
        {
            // A monitor too small for the virtual screen: the window opens shrunk onto it, in the
            // virtual screen's shape, and the screen is letterboxed into it.
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Assert.InRange(w, 1, monitorW);
            Assert.InRange(h, 1, monitorH);
            // 720 / 1280 is 0.5625; the margin of 0.005 leaves room for a shrunk window's sides
            // being whole pixels.
            Assert.InRange(w / (float)h, 720 / 1280f - 0.005f, 720 / 1280f + 0.005f);
            Assert.True(host.Presenter.LastFrameUsedTexture);
            // Made 720 × 1280 anyway (larger than this monitor), the window shows it straight.
            Raylib.SetWindowSize(720, 1280);
            host.Run(2);
        }
        Assert.Equal(720, Raylib.GetScreenWidth());
        Assert.Equal(1280, Raylib.GetScreenHeight());
        Assert.False(host.Presenter.LastFrameUsedTexture);
        Assert.Equal("Korvale", Xdo.Run("getwindowname", Xdo.FindKorvaleWindow()));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Capture_shows_sprites_by_order_and_transform_panels_and_labels(bool withBackdrop)
    {
        var world = TestScene.NewWorld(withBackdrop);
        using var host = Open(world);
        host.Run(2);
        var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
        Assert.Equal(720, shot.width);
        Assert.Equal(1280, shot.height);
        var behind = withBackdrop ? TestScene.Backdrop : TestScene.Background;

        // Blue is expected at (0.5, 0) but red at (0.5, 0.8), so these points fix which sprite
        // shows at each place as well as the colours.
        AssertNear(TestScene.Red, At(shot, TestScene.Pixel(-0.5f, 0)));
        AssertNear(TestScene.Blue, At(shot, TestScene.Pixel(0.5f, 0)));
        AssertNear(TestScene.Blue, At(shot, TestScene.Pixel(1.2f, 0.4f)));
        AssertNear(TestScene.Red, At(shot, TestScene.Pixel(0.5f, 0.8f)));
        AssertNear(behind, At(shot, TestScene.Pixel(1.4f, 0)));
        AssertNear(behind, At(shot, TestScene.Pixel(0, 1.3f)));
        // The rotated, scaled bar: tall and thin.
        AssertNear(TestScene.Green, At(shot, TestScene.Pixel(-2, -1.2f)));
        // Green at y -1.2 and -4.8 makes the bar at least 3.6 units tall, while the backdrop 0.7
        // to the left of x -2 shows that it is thin. A bar drawn without its rotation would fail
        // one of these.
        AssertNear(TestScene.Green, At(shot, TestScene.Pixel(-2, -4.8f)));
        AssertNear(behind, At(shot, TestScene.Pixel(-2.7f, -3)));
        // The half-filled panel in the top-left corner.
        AssertNear(TestScene.Panel, At(shot, (50, 1230)));
        // Both points lie on the same row, 50 pixels below the top; only the x differs, so the
        // fill has to end between 50 and 150.
        AssertNear(behind, At(shot, (150, 1230)));
        // The label at the bottom: white glyphs on the background, nothing outside its rectangle.
        Assert.True(CountNear(shot, Color32.White, 0, 0, 720, 120) > 500, "label glyphs are drawn");
        // Covers rows 130 to 1279. The ten rows between this area and the label's 120 are left
        // unchecked.
        Assert.Equal(0, CountNear(shot, Color32.White, 0, 130, 720, 1150));
    }

    [WindowFact]
    public void Resized_window_letterboxes_the_virtual_screen_and_capture_still_reads_it_whole()
    {
        var world = TestScene.NewWorld();
        using var host = Open(world);
        Raylib.SetWindowSize(1000, 1000);
        host.Run(3);
        Assert.Equal(1000, Raylib.GetScreenWidth());
        Assert.True(host.Presenter.LastFrameUsedTexture);
        // The height limits the fit: 1000 / 1280 gives a scale of about 0.78, so the picture is
        // 562.5 wide with bars of about 219 on each side. The black samples below at x 10 and 990
        // fall well inside them.
        Assert.Equal(Letterbox.Fit(1000, 1000, 720, 1280), WindowPresenter.CurrentLetterbox(world));

        // Capture works in virtual-screen pixels, so the coordinates used at the normal window
        // size still apply.
        var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
        AssertNear(TestScene.Red, At(shot, TestScene.Pixel(-0.5f, 0)));
        AssertNear(TestScene.Panel, At(shot, (50, 1230)));

        // What the window shows: black bars left and right, the scene in the middle.
        using var dir = new TempDir();
        var screen = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(screen, dir.File("window.png"));
        // Raylib allocates the image in unmanaged memory, which the garbage collector does not
        // free.
        Raylib.UnloadImage(screen);
        using var shown = SkiaSharp.SKBitmap.Decode(dir.File("window.png"));
        var box = Letterbox.Fit(1000, 1000, 720, 1280);
        AssertNear(Color32.Black, WindowPixel(shown, 10, 500));
        AssertNear(Color32.Black, WindowPixel(shown, 990, 500));
        // ToWindow takes a point counted from the bottom left and its result is used as a bitmap
        // position, with rows from the top, so no further flip is needed.
        var red = box.ToWindow(new System.Numerics.Vector2(TestScene.Pixel(-0.5f, 0).x, TestScene.Pixel(-0.5f, 0).y));
        AssertNear(TestScene.Red, WindowPixel(shown, (int)red.X, (int)red.Y));
        var panel = box.ToWindow(new System.Numerics.Vector2(50, 1230));
        AssertNear(TestScene.Panel, WindowPixel(shown, (int)panel.X, (int)panel.Y));
    }

    [WindowFact]
    public void Steady_frames_do_not_allocate()
    {
        var world = TestScene.NewWorld(withBackdrop: true);
        using var host = Open(world);
        // Warm-up frames keep one-time work, such as first use of code and caches, out of the
        // measured 120.
        host.Run(30);
        // This counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void Screenshot_writes_the_virtual_screen_as_png()
    {
        using var dir = new TempDir();
        var world = TestScene.NewWorld();
        using var host = Open(world);
        host.Run(2);
        host.SaveScreenshot(dir.File("shot.png"));
        using var bmp = SkiaSharp.SKBitmap.Decode(dir.File("shot.png"));
        Assert.Equal(720, bmp.Width);
        Assert.Equal(1280, bmp.Height);
        var (x, y) = TestScene.Pixel(-0.5f, 0);
        // The PNG's first row is the top one, so bottom-based y becomes 1279 - y.
        var c = bmp.GetPixel(x, 1279 - y);
        AssertNear(TestScene.Red, new Color32(c.Red, c.Green, c.Blue, c.Alpha));
    }

    internal static Color32 At(CapturedImage shot, (int x, int y) bottomLeft) => shot.GetPixel(bottomLeft.x, shot.height - 1 - bottomLeft.y);

    private static Color32 WindowPixel(SkiaSharp.SKBitmap img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance; alpha is ignored.
    /// </summary>
    internal static void AssertNear(Color32 want, Color32 got, int tolerance = 6)
    {
        bool ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"expected {want}, got {got}");
    }

    /// <summary>
    /// Both bounds are exclusive. For white, each channel must be 216 or more, so the darker
    /// blended edges of glyphs are not counted.
    /// </summary>
    private static int CountNear(CapturedImage shot, Color32 c, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var p = At(shot, (x, y));
                if (p.r > c.r - 40 && p.g > c.g - 40 && p.b > c.b - 40 && p.r < c.r + 40 && p.g < c.g + 40 && p.b < c.b + 40)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
