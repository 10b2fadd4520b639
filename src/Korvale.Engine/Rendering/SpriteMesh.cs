using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The part of a picture worth drawing, as triangle strips in the picture's pixels (x to the
/// right, y down from its top left corner). Each strip is a list of vertex pairs, one pair a
/// row across it; consecutive pairs bound one quad. A backend that knows the mesh draws these
/// quads, textured from the same places of the picture, instead of its whole rectangle: every
/// pixel of the picture outside them must be fully transparent, together with the margin a
/// filtered texture reads around a pixel.
///
/// Opaque strips cover only fully opaque pixels (margin included); drawn with an opaque tint
/// they need no blending. Of the meshed sprites drawn one after the other at one sorting order,
/// the backend may draw all the opaque strips first and then all the others, so an opaque strip
/// must not overlap another such sprite's blended strips.
/// </summary>
public sealed class SpriteMesh
{
    /// <summary>The smallest drawn size, as a fraction of the picture's, for which a mesh's margin
    /// must cover a filtered read; drawn smaller, the backend draws the whole rectangle.</summary>
    public const float SmallestScale = 0.5f;

    public SpriteMesh(IReadOnlyList<Vector2[]> strips, IReadOnlyList<Vector2[]>? opaqueStrips = null)
    {
        opaqueStrips ??= Array.Empty<Vector2[]>();
        foreach (var strip in strips.Concat(opaqueStrips))
        {
            if (strip.Length < 4 || strip.Length % 2 != 0)
            {
                throw new ArgumentException("a strip needs an even number of vertices, at least two pairs", nameof(strips));
            }
            QuadCount += strip.Length / 2 - 1;
        }
        Strips = strips;
        OpaqueStrips = opaqueStrips;
    }

    /// <summary>Strips that may hold partly transparent pixels: drawn blended.</summary>
    public IReadOnlyList<Vector2[]> Strips { get; }

    /// <summary>Strips over fully opaque pixels only.</summary>
    public IReadOnlyList<Vector2[]> OpaqueStrips { get; }

    /// <summary>Quads the strips make together.</summary>
    public int QuadCount { get; }

    /// <summary>The area the strips cover, in square pixels of the picture.</summary>
    public float Area()
    {
        float area = 0;
        foreach (var s in Strips.Concat(OpaqueStrips))
        {
            for (int i = 0; i + 3 < s.Length; i += 2)
            {
                area += MathF.Abs(Cross(s[i + 1] - s[i], s[i + 3] - s[i])) / 2f + MathF.Abs(Cross(s[i + 3] - s[i], s[i + 2] - s[i])) / 2f;
            }
        }
        return area;
    }

    /// <summary>Whether a point of the picture lies inside one of the strips' quads.</summary>
    public bool Contains(Vector2 p)
    {
        foreach (var s in Strips.Concat(OpaqueStrips))
        {
            for (int i = 0; i + 3 < s.Length; i += 2)
            {
                if (InTriangle(p, s[i], s[i + 1], s[i + 3]) || InTriangle(p, s[i], s[i + 3], s[i + 2]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
