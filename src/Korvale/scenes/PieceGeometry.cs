using System.Numerics;

namespace Korvale.Scenes;

/// <summary>
/// The shape of one path piece, in the piece's local units (pivot at the bottom centre, y up).
/// The corridor's centre line runs from one lane at the bottom to another at the top along a
/// smooth S-curve whose slope is zero at both ends, so consecutive pieces join without a kink.
/// The corridor keeps its width measured across the curve; what lies outside it is edge.
/// </summary>
public sealed class PieceGeometry
{
    /// <summary>Height of a piece; equal to the chain's pitch.</summary>
    public const float Height = 2.8f;

    /// <summary>Half the corridor's width, across the centre line.</summary>
    public const float HalfWidth = 0.62f;

    /// <summary>Width of the visible border band drawn outside the corridor.</summary>
    public const float Border = 0.16f;

    /// <summary>How far the edge bodies reach sideways from the piece's centre.</summary>
    public const float WallReach = 4.5f;

    /// <summary>Lane x of each pool: centre, left, right, inner left, inner right.</summary>
    public static readonly float[] LaneX = { 0f, -1.3f, 1.3f, -0.65f, 0.65f };

    public PieceGeometry(int fromPool, int toPool)
    {
        FromPool = fromPool;
        ToPool = toPool;
        BottomX = LaneX[fromPool];
        TopX = LaneX[toPool];
    }

    public int FromPool { get; }
    public int ToPool { get; }
    public float BottomX { get; }
    public float TopX { get; }

    /// <summary>Centre-line x at a local height (clamped to the piece).</summary>
    public float CenterX(float y)
    {
        float t = Math.Clamp(y / Height, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        return BottomX + (TopX - BottomX) * s;
    }

    /// <summary>dx/dy of the centre line.</summary>
    public float Slope(float y)
    {
        float t = Math.Clamp(y / Height, 0f, 1f);
        return (TopX - BottomX) * 6f * t * (1f - t) / Height;
    }

    /// <summary>Horizontal half width at a height that keeps the given width across the curve.</summary>
    public float HorizontalHalfWidth(float y, float halfWidth = HalfWidth)
    {
        float m = Slope(y);
        return halfWidth * MathF.Sqrt(1f + m * m);
    }

    /// <summary>Left and right corridor edges at a height.</summary>
    public (float left, float right) Edges(float y, float halfWidth = HalfWidth)
    {
        float c = CenterX(y), h = HorizontalHalfWidth(y, halfWidth);
        return (c - h, c + h);
    }

    /// <summary>The two edge regions as convex quads (counter-clockwise), in slices up the piece.</summary>
    public List<Vector2[]> EdgeQuads(int slices = 14)
    {
        var quads = new List<Vector2[]>(slices * 2);
        for (int k = 0; k < slices; k++)
        {
            float y0 = Height * k / slices, y1 = Height * (k + 1) / slices;
            var (l0, r0) = Edges(y0);
            var (l1, r1) = Edges(y1);
            quads.Add(new[] { new Vector2(-WallReach, y0), new Vector2(l0, y0), new Vector2(l1, y1), new Vector2(-WallReach, y1) });
            quads.Add(new[] { new Vector2(r0, y0), new Vector2(WallReach, y0), new Vector2(WallReach, y1), new Vector2(r1, y1) });
        }
        return quads;
    }
}
