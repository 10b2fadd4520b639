/*
 * Checks that AspectRatioBox fits a child into its parent at a given aspect and keeps it centred.
 * Sizes are read only after a frame has run, because the fitting happens during the frame, and the
 * parent is then resized to see the box follow.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class AspectRatioBoxTests
{
    /// <summary>
    /// 518 / 141 is about 3.67, wider than 2.545, so the height limits: 141 * 2.545 = 358.8. 300 /
    /// 400 is narrower than 2, so the width limits: 300 / 2 = 150.
    /// </summary>
    [Theory]
    // parent w, h (canvas units); aspect; expected child w, h
    [InlineData(518, 141, 2.545f, 358.8f, 141)]
    [InlineData(300, 400, 2f, 300, 150)]
    [InlineData(200, 100, 2f, 200, 100)]
    public void TheBoxIsTheLargestOfItsAspectInsideItsParentAndCentred(float w, float h, float aspect, float wantW, float wantH)
    {
        SceneObject box = null!, parent = null!;
        var world = TestWorld.Start(s =>
        {
            var root = s.CreateObject("ui", isUi: true);
            root.AddComponent<Screen>();
            parent = root.AddChild("parent", isUi: true);
            parent.rectTransform.Place(new Vector2(0.25f, 0.75f), new Vector2(w, h));
            box = parent.AddChild("box", isUi: true);
            box.AddComponent<AspectRatioBox>().Aspect = aspect;
        });
        world.Frames(1);
        Assert.Equal(wantW, box.rectTransform.size.X, 1);
        Assert.Equal(wantH, box.rectTransform.size.Y, 1);
        var (pMin, pMax) = parent.rectTransform.OutputCorners();
        var (min, max) = box.rectTransform.OutputCorners();
        Assert.Equal((pMin + pMax) / 2f, (min + max) / 2f);

        // The parent grows taller: the box follows on the next frame.
        parent.rectTransform.Place(new Vector2(0.25f, 0.75f), new Vector2(w, h * 4));
        world.Frames(1);
        // At four times the height the width limits in all three rows; the first allows 141 * 4 *
        // 2.545 = 1435, far above 518.
        Assert.Equal(Math.Min(w, h * 4 * aspect), box.rectTransform.size.X, 1);
        Assert.Equal(box.rectTransform.size.X / aspect, box.rectTransform.size.Y, 1);
    }
}
