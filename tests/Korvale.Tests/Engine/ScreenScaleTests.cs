/*
 * Checks how the canvas scale is derived from the output and reference sizes, and that rectangles
 * laid out in canvas units land on the right output pixels.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class ScreenScaleTests
{
    /// <summary>
    /// The width and height ratios are blended by powers. In the third case 0.462^0.7 × 2.164^0.3 ≈
    /// 0.734, whereas a linear blend would give about 0.973. Weight 0 leaves the width ratio alone:
    /// 720 / 1280 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280, 0.5f, 1f)]
    [InlineData(720, 1280, 1280, 720, 0f, 0.5625f)]
    [InlineData(828, 1792, 1792, 828, 0.3f, 0.7339f)]
    [InlineData(1080, 1920, 720, 1280, 0.5f, 1.5f)]
    public void ScaleFactorFollowsTheWeightedRule(int w, int h, int refW, int refH, float weight, float expected)
    {
        Assert.Equal(expected, Screen.ComputeScaleFactor(w, h, new Vector2(refW, refH), weight), 3);
    }

    [Fact]
    public void CanvasSizeAndRectLayoutUseCanvasUnits()
    {
        Screen screen = null!;
        SceneObject box = null!;
        var world = TestWorld.Start(s =>
        {
            var root = s.CreateObject("ui", isUi: true);
            screen = root.AddComponent<Screen>();
            box = root.AddChild("box", isUi: true);
            box.rectTransform.Place(new Vector2(1, 0), new Vector2(100, 50), new Vector2(1, 0), new Vector2(-10, 20));
        });
        // No frame is stepped after these are set, so the values read below must already follow
        // them.
        screen.referenceResolution = new Vector2(1280, 720);
        screen.matchWidthOrHeight = 0;
        Assert.Equal(1280f, screen.CanvasSize.X, 3);
        Assert.Equal(1280f * 1280f / 720f, screen.CanvasSize.Y, 2);
        var (min, max) = box.rectTransform.OutputCorners();
        float s = 720f / 1280f;
        // The box is 100 wide and ends 10 units from the right edge, so its left side lies 110
        // units in: 720 − 110 × 0.5625 = 658.125.
        Assert.Equal(720 - 110 * s, min.X, 2);
        Assert.Equal(720 - 10 * s, max.X, 2);
        Assert.Equal(20 * s, min.Y, 2);
        Assert.Equal(70 * s, max.Y, 2);
        _ = world;
    }
}
