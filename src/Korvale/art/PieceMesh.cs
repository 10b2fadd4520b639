using System.Numerics;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Art;

/// <summary>
/// Where a path piece's masks are worth drawing, made from the piece's own edges: the inner mask
/// as a strip across the corridor's opaque middle and one along each of its soft edges, the
/// outer mask as two strips along the corridor's sides, from just
/// inside the corridor (where the inner mask, drawn on top, is opaque) out to where the halo has
/// faded to nothing. Each reaches further than the paint by the diagonal of a filtered read's
/// square footprint (<see cref="SampleReach"/> texels each way), so that no texel outside the
/// strips takes any colour from the paint.
/// </summary>
public static class PieceMesh
{
    /// <summary>Texels a filtered read reaches each way around a pixel, with room to spare, when
    /// the picture is drawn at <see cref="SpriteMesh.SmallestScale"/> of its size or larger: mip levels 0 and 1 blended, a level-1
    /// texel averaging 2 × 2 of level 0, so a read spans at most 4 × 4 texels.</summary>
    public const float SampleReach = 6f;

    /// <summary>The reach measured across an edge of any slope: the footprint's diagonal.</summary>
    private static float Margin => Texels(SampleReach * MathF.Sqrt(2f));

    /// <summary>How far the halo's blur still leaves colour beyond its shape: four and a half of
    /// its sigma (faint colour reaches further than three).</summary>
    private const float HaloFade = 27f;

    private const int Rows = 48;

    private static float Texels(float px) => px / PiecePainter.PixelsPerUnit;

    /// <summary>Half width of the inner mask's paint: the corridor and the texels its anti-aliased edge touches.</summary>
    public static float InnerPaintHalfWidth => PieceGeometry.HalfWidth + Texels(4f);

    /// <summary>Half width inside which the inner mask is opaque even when filtered.</summary>
    public static float InnerOpaqueHalfWidth => PieceGeometry.HalfWidth - Texels(4f) - Margin;

    /// <summary>Half width of the outer mask's paint: its border band, the halo and the halo's blur.</summary>
    public static float OuterPaintHalfWidth => PieceGeometry.HalfWidth + PieceGeometry.Border + 0.05f + Texels(HaloFade);

    public static SpriteMesh Inner(PieceGeometry g)
    {
        float outside = InnerPaintHalfWidth + Margin, middle = InnerOpaqueHalfWidth;
        return new(
            new[] { Strip(g, -outside, -middle), Strip(g, middle, outside) },
            new[] { Strip(g, -middle, middle) });
    }

    public static SpriteMesh Outer(PieceGeometry g)
    {
        float outside = OuterPaintHalfWidth + Margin;
        return new(new[] { Strip(g, -outside, -InnerOpaqueHalfWidth), Strip(g, InnerOpaqueHalfWidth, outside) });
    }

    /// <summary>A strip between two offsets across the corridor (negative to the left of its centre
    /// line, measured across the curve), one row of vertices per sample height, bottom to top.</summary>
    private static Vector2[] Strip(PieceGeometry g, float from, float to)
    {
        var v = new Vector2[(Rows + 1) * 2];
        for (int i = 0; i <= Rows; i++)
        {
            float y = PieceGeometry.Height * i / Rows;
            v[2 * i] = Point(g, y, from);
            v[2 * i + 1] = Point(g, y, to);
        }
        return v;
    }

    private static Vector2 Point(PieceGeometry g, float y, float offset)
    {
        var (left, right) = g.Edges(y, MathF.Abs(offset));
        float x = Math.Clamp(PiecePainter.PixelX(offset < 0 ? left : right), 0f, PiecePainter.Width);
        return new Vector2(x, PiecePainter.PixelY(y));
    }
}
