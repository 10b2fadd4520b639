using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The geometry of a sliced image (<see cref="ImageType.Sliced"/>): the sprite's border cuts it
/// into four corners, four edges and a middle. Corners are drawn at the border's size times the
/// scale, so they keep their shape; the top and bottom edges stretch across, the left and right
/// edges up and down, the middle both ways. A target smaller than its corners shrinks all four by
/// one factor, so a rounded corner stays round.
/// </summary>
public static class NineSlice
{
    public const int MaxPatches = 9;

    /// <summary>Writes the patches to draw into <paramref name="patches"/> (room for
    /// <see cref="MaxPatches"/>) and returns how many there are. Patches with no room in the target
    /// are left out; where the borders take the whole sprite, the edge between them is a line of
    /// pixels, stretched.</summary>
    /// <param name="border">Left, bottom, right, top, in sprite pixels.</param>
    /// <param name="target">Where the whole image goes, top left and y down like the sprite's rows.</param>
    /// <param name="scale">Target units per sprite pixel for the corners.</param>
    public static int Compute(int spriteWidth, int spriteHeight, Vector4 border, SliceRect target, float scale, Span<SlicePatch> patches)
    {
        if (patches.Length < MaxPatches)
        {
            throw new ArgumentException($"room for {MaxPatches} patches is needed", nameof(patches));
        }
        // A border wider than the sprite is cut back to it, each side in proportion.
        float left = Math.Max(0f, border.X), bottom = Math.Max(0f, border.Y), right = Math.Max(0f, border.Z), top = Math.Max(0f, border.W);
        Fit(ref left, ref right, spriteWidth);
        Fit(ref bottom, ref top, spriteHeight);

        float fit = 1f;
        if ((left + right) * scale > target.Width && left + right > 0f)
        {
            fit = target.Width / ((left + right) * scale);
        }
        if ((top + bottom) * scale > target.Height && top + bottom > 0f)
        {
            fit = Math.Min(fit, target.Height / ((top + bottom) * scale));
        }
        float s = Math.Max(0f, scale * fit);

        Span<float> sx = [0f, left, spriteWidth - right, spriteWidth];
        Span<float> sy = [0f, top, spriteHeight - bottom, spriteHeight];
        Span<float> tx = [target.X, target.X + left * s, target.Right - right * s, target.Right];
        Span<float> ty = [target.Y, target.Y + top * s, target.Bottom - bottom * s, target.Bottom];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var source = new SliceRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var to = new SliceRect(tx[col], ty[row], tx[col + 1] - tx[col], ty[row + 1] - ty[row]);
                if (to.Width > 0f && to.Height > 0f)
                {
                    patches[n++] = new SlicePatch(source, to);
                }
            }
        }
        return n;
    }

    private static void Fit(ref float a, ref float b, int size)
    {
        if (a + b > size)
        {
            float k = size / (a + b);
            a *= k;
            b *= k;
        }
    }
}
