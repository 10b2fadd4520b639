using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Narrow-phase geometry on convex polygons in world units. A polygon is given by its vertices
/// and a winding sign (+1 counter-clockwise, −1 clockwise); the outward normal of the edge p→q
/// is sign · (q − p) turned a quarter clockwise.
/// </summary>
internal static class Geometry2D
{
    public static float DistanceSqToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.DistanceSquared(p, ClosestOnSegment(p, a, b));

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float dd = Vector2.Dot(d, d);
        if (dd <= 0f)
        {
            return a;
        }
        float t = Math.Clamp(Vector2.Dot(p - a, d) / dd, 0f, 1f);
        return a + d * t;
    }

    /// <summary>True when the segment a→b has a point inside or on the polygon.</summary>
    public static bool SegmentIntersects(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly, float sign)
    {
        // Clip the segment against every edge's half-plane.
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var e = poly[i + 1 == poly.Length ? 0 : i + 1] - p;
            var n = new Vector2(e.Y, -e.X) * sign;
            float num = Vector2.Dot(n, p - a);
            float den = Vector2.Dot(n, d);
            if (den == 0f)
            {
                if (num < 0f)
                {
                    return false;
                }
                continue;
            }
            float t = num / den;
            if (den < 0f)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when the distance between the segment a→b and the polygon is at most r.</summary>
    public static bool SegmentWithin(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly, float sign, float r)
    {
        if (SegmentIntersects(a, b, poly, sign))
        {
            return true;
        }
        // Apart: the distance is the least of endpoint-to-edge and vertex-to-segment distances.
        float r2 = r * r;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[i + 1 == poly.Length ? 0 : i + 1];
            if (DistanceSqToSegment(a, p, q) <= r2 || DistanceSqToSegment(b, p, q) <= r2 || DistanceSqToSegment(p, a, b) <= r2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Squared distance from a point to the polygon (0 inside) and the nearest point of the polygon.</summary>
    public static float DistanceSqToPolygon(Vector2 x, ReadOnlySpan<Vector2> poly, float sign, out Vector2 nearest)
    {
        bool inside = true;
        float best = float.PositiveInfinity;
        nearest = x;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[i + 1 == poly.Length ? 0 : i + 1];
            var e = q - p;
            if (Vector2.Dot(new Vector2(e.Y, -e.X) * sign, x - p) > 0f)
            {
                inside = false;
            }
            var c = ClosestOnSegment(x, p, q);
            float d = Vector2.DistanceSquared(x, c);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        if (inside)
        {
            nearest = x;
            return 0f;
        }
        return best;
    }

    /// <summary>
    /// The first fraction t of a→b at which a circle of radius r touches the polygon, for a sweep
    /// known to touch it. The distance along a line to a convex set is convex, so the search finds
    /// the closest approach and then the first crossing of r before it.
    /// </summary>
    public static float FirstTouch(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly, float sign, float r)
    {
        float r2 = r * r;
        if (DistanceSqToPolygon(a, poly, sign, out _) <= r2)
        {
            return 0f;
        }
        var d = b - a;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceSqToPolygon(a + d * m1, poly, sign, out _) <= DistanceSqToPolygon(a + d * m2, poly, sign, out _))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }
        float closest = (lo + hi) * 0.5f;
        lo = 0f;
        hi = closest;
        for (int i = 0; i < 32; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (DistanceSqToPolygon(a + d * mid, poly, sign, out _) <= r2)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        return hi;
    }

    /// <summary>The first fraction t of a→b at which a point comes within r of q (closest approach if never).</summary>
    public static float FirstTouch(Vector2 a, Vector2 b, Vector2 q, float r)
    {
        var m = a - q;
        var d = b - a;
        float c = Vector2.Dot(m, m) - r * r;
        if (c <= 0f)
        {
            return 0f;
        }
        float aa = Vector2.Dot(d, d);
        if (aa <= 0f)
        {
            return 0f;
        }
        float bb = Vector2.Dot(m, d);
        float disc = bb * bb - aa * c;
        float t = disc < 0f ? -bb / aa : (-bb - MathF.Sqrt(disc)) / aa;
        return Math.Clamp(t, 0f, 1f);
    }

    /// <summary>True when an axis-aligned box overlaps the polygon (whose own bounds it is known to overlap).</summary>
    public static bool BoxOverlaps(in Aabb box, ReadOnlySpan<Vector2> poly, float sign)
    {
        var c = box.Centre;
        var h = box.Extents;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var e = poly[i + 1 == poly.Length ? 0 : i + 1] - p;
            var n = new Vector2(e.Y, -e.X) * sign;
            float reach = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y);
            if (Vector2.Dot(n, c - p) - reach > 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>+1 for a counter-clockwise polygon, −1 for a clockwise one.</summary>
    public static float Winding(ReadOnlySpan<Vector2> poly)
    {
        float area = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[i + 1 == poly.Length ? 0 : i + 1];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area < 0f ? -1f : 1f;
    }
}
