using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class NineSliceTests
{
    private static SlicePatch[] Slice(int w, int h, Vector4 border, SliceRect target, float scale)
    {
        var patches = new SlicePatch[NineSlice.MaxPatches];
        int n = NineSlice.Compute(w, h, border, target, scale, patches);
        return patches[..n];
    }

    [Fact]
    public void CornersKeepTheirPixelsAndTheEdgesAndMiddleStretch()
    {
        var p = Slice(64, 64, new Vector4(20, 20, 20, 20), new SliceRect(100, 50, 400, 150), 1f);
        Assert.Equal(9, p.Length);
        // Row by row from the top left, as the sprite's rows run.
        Assert.Equal(new SlicePatch(new SliceRect(0, 0, 20, 20), new SliceRect(100, 50, 20, 20)), p[0]);
        Assert.Equal(new SlicePatch(new SliceRect(20, 0, 24, 20), new SliceRect(120, 50, 360, 20)), p[1]);
        Assert.Equal(new SlicePatch(new SliceRect(44, 0, 20, 20), new SliceRect(480, 50, 20, 20)), p[2]);
        Assert.Equal(new SlicePatch(new SliceRect(0, 20, 20, 24), new SliceRect(100, 70, 20, 110)), p[3]);
        Assert.Equal(new SlicePatch(new SliceRect(20, 20, 24, 24), new SliceRect(120, 70, 360, 110)), p[4]);
        Assert.Equal(new SlicePatch(new SliceRect(44, 44, 20, 20), new SliceRect(480, 180, 20, 20)), p[8]);
    }

    [Fact]
    public void TheBottomBorderIsCutFromTheSpritesLastRows()
    {
        // Left 10, bottom 5, right 30, top 15 on a 100 × 50 sprite.
        var p = Slice(100, 50, new Vector4(10, 5, 30, 15), new SliceRect(0, 0, 200, 100), 2f);
        Assert.Equal(new SliceRect(0, 0, 10, 15), p[0].Source);
        Assert.Equal(new SliceRect(0, 0, 20, 30), p[0].Target);
        Assert.Equal(new SliceRect(70, 45, 30, 5), p[8].Source);
        Assert.Equal(new SliceRect(140, 90, 60, 10), p[8].Target);
    }

    [Theory]
    // sprite w, h; border left, bottom, right, top; target w, h; scale; expected top-left corner w, h; patches
    [InlineData(64, 64, 20, 20, 20, 20, 400, 150, 1f, 20f, 20f, 9)]
    [InlineData(64, 64, 20, 20, 20, 20, 600, 225, 1.5f, 30f, 30f, 9)]
    [InlineData(64, 64, 20, 20, 20, 20, 300, 112.5f, 0.75f, 15f, 15f, 9)]
    // Narrower than its corners: all corners shrink by one factor and stay square.
    [InlineData(64, 64, 20, 20, 20, 20, 30, 200, 1f, 15f, 15f, 6)]
    [InlineData(64, 64, 20, 20, 20, 20, 300, 24, 1f, 12f, 12f, 6)]
    // A pill: the whole height is border, only the middle stretches across.
    [InlineData(64, 64, 32, 32, 32, 32, 300, 64, 1f, 32f, 32f, 6)]
    [InlineData(64, 64, 32, 32, 32, 32, 300, 48, 1f, 24f, 24f, 6)]
    // Borders on one axis only.
    [InlineData(96, 40, 30, 0, 30, 0, 500, 40, 1f, 30f, 40f, 3)]
    // A border larger than the sprite is cut back to it.
    [InlineData(40, 40, 30, 30, 30, 30, 400, 400, 1f, 20f, 20f, 9)]
    public void PatchesTileTheTargetAndTheSpriteAndCornersKeepTheirShape(int w, int h, float l, float b, float r, float t,
        float targetW, float targetH, float scale, float cornerW, float cornerH, int count)
    {
        var target = new SliceRect(17.5f, 40f, targetW, targetH);
        var p = Slice(w, h, new Vector4(l, b, r, t), target, scale);
        Assert.Equal(count, p.Length);
        var corner = p[0].Target;
        Assert.Equal(target.X, corner.X, 3);
        Assert.Equal(target.Y, corner.Y, 3);
        Assert.Equal(cornerW, corner.Width, 3);
        Assert.Equal(cornerH, corner.Height, 3);
        // The last patch is the bottom-right corner and ends at the target's corner.
        Assert.Equal(target.Right, p[^1].Target.Right, 3);
        Assert.Equal(target.Bottom, p[^1].Target.Bottom, 3);
        // No gaps and no overlaps: the areas add up to the whole, on both sides.
        Assert.Equal(targetW * targetH, p.Sum(x => x.Target.Width * x.Target.Height), 1);
        float sourceArea = p.Sum(x => x.Source.Width * x.Source.Height);
        Assert.True(sourceArea <= w * h + 0.01f, $"sources cover {sourceArea} of {w * h}");
        foreach (var x in p)
        {
            Assert.True(x.Source.X >= 0 && x.Source.Y >= 0 && x.Source.Right <= w + 1e-3f && x.Source.Bottom <= h + 1e-3f, $"{x.Source} inside the sprite");
        }
        // A corner's drawn size over its sprite size is the same both ways: no stretch.
        var cs = p[0].Source;
        if (cs.Width < w && cs.Height < h)
        {
            Assert.Equal(corner.Width / cs.Width, corner.Height / cs.Height, 3);
        }
    }

    [Fact]
    public void TooLittleRoomForThePatchesIsRefused() =>
        Assert.Throws<ArgumentException>(() => NineSlice.Compute(8, 8, new Vector4(2), new SliceRect(0, 0, 8, 8), 1f, new SlicePatch[4]));
}
