/*
 * Checks the mapping between a window and the 720 x 1280 virtual screen that Letterbox.Fit works
 * out. One test fixes the scale and the bars for several window sizes; the others use a 1000 x
 * 1000 window to check conversion both ways and the detection of points in the bars.
 */
using System.Numerics;

namespace Korvale.Desktop.Tests.Hosting;

public sealed class LetterboxTests
{
    [Theory]
    // window W, H -> scale, bar x, bar y
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(1440, 2560, 2f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 218.75f, 0f)]
    [InlineData(720, 2000, 1f, 0f, 360f)]
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)]
    public void Fit_scales_uniformly_and_centres(int w, int h, float scale, float barX, float barY)
    {
        // The smaller of w / 720 and h / 1280 is the scale, and the space left over is halved:
        // 1000 / 1280 = 0.78125 makes the picture 562.5 wide, with bars of (1000 - 562.5) / 2 =
        // 218.75.
        var box = Letterbox.Fit(w, h, 720, 1280);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(barX, box.OffsetX, 3);
        Assert.Equal(barY, box.OffsetY, 3);
        // A scale of 1 is not enough: 720 x 2000 has it too, but its offset of 360 still shifts
        // points.
        Assert.Equal(w == 720 && h == 1280, box.IsIdentity);
    }

    [Theory]
    // window point (top-left origin) -> virtual point (bottom-left origin), in a 1000 x 1000 window
    [InlineData(218.75f, 0f, 0f, 1280f)]
    [InlineData(781.25f, 1000f, 720f, 0f)]
    [InlineData(500f, 500f, 360f, 640f)]
    [InlineData(296.875f, 937.5f, 100f, 80f)]
    public void Window_points_map_to_virtual_pixels_with_origin_bottom_left(float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(1000, 1000, 720, 1280);
        // Window (296.875, 937.5) gives x = (296.875 - 218.75) / 0.78125 = 100 and, with y
        // flipped, (1000 - 937.5) / 0.78125 = 80.
        var v = box.ToVirtual(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var back = box.ToWindow(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(100f, 500f, false)]
    [InlineData(900f, 500f, false)]
    [InlineData(500f, 500f, true)]
    public void Points_in_the_bars_are_off_screen(float wx, float wy, bool onScreen)
    {
        var box = Letterbox.Fit(1000, 1000, 720, 1280);
        Assert.Equal(onScreen, box.Contains(box.ToVirtual(new Vector2(wx, wy))));
    }
}
