using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Sweep and overlap questions asked of one collider's cached world shape in the current step.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// True when a circle of radius r moving along a→b (already in this collider's current frame)
    /// comes within reach of the shape: a distance of at most r to a convex part, or at most
    /// r plus the radius to a circle.
    /// </summary>
    public static bool SweepTouches(ColliderState s, int stamp, Vector2 a, Vector2 b, float r, in Aabb sweep)
    {
        if (s.IsCircle)
        {
            float reach = r + s.Radius;
            return Geometry2D.DistanceSqToSegment(s.Centre, a, b) <= reach * reach;
        }
        s.EnsureWorld(stamp);
        for (int p = 0; p < s.PartCount; p++)
        {
            if (sweep.Overlaps(s.PartBounds[p]) && Geometry2D.SegmentWithin(a, b, s.WorldPart(p), s.PartSign(p), r))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where the sweep first touches the shape: the fraction of the step, and the shape's nearest
    /// point at that moment in the shape's current frame.
    /// </summary>
    public static Vector2 FirstTouchPoint(ColliderState s, int stamp, Vector2 a, Vector2 b, float r, in Aabb sweep, out float at)
    {
        if (s.IsCircle)
        {
            at = Geometry2D.FirstTouch(a, b, s.Centre, r + s.Radius);
            var dir = a + (b - a) * at - s.Centre;
            float len = dir.Length();
            return len > 0f ? s.Centre + dir * (s.Radius / len) : s.Centre;
        }
        s.EnsureWorld(stamp);
        float best = float.PositiveInfinity;
        var point = b;
        for (int p = 0; p < s.PartCount; p++)
        {
            var part = s.WorldPart(p);
            float sign = s.PartSign(p);
            if (!sweep.Overlaps(s.PartBounds[p]) || !Geometry2D.SegmentWithin(a, b, part, sign, r))
            {
                continue;
            }
            float t = Geometry2D.FirstTouch(a, b, part, sign, r);
            if (t < best)
            {
                best = t;
                Geometry2D.DistanceSqToPolygon(a + (b - a) * t, part, sign, out point);
            }
        }
        at = float.IsPositiveInfinity(best) ? 1f : best;
        return point;
    }

    /// <summary>True when a world box overlaps the shape.</summary>
    public static bool BoxOverlaps(ColliderState s, int stamp, in Aabb box)
    {
        if (!box.Overlaps(s.Bounds))
        {
            return false;
        }
        if (s.IsCircle)
        {
            var nearest = Vector2.Clamp(s.Centre, box.Min, box.Max);
            return Vector2.DistanceSquared(nearest, s.Centre) <= s.Radius * s.Radius;
        }
        s.EnsureWorld(stamp);
        for (int p = 0; p < s.PartCount; p++)
        {
            if (box.Overlaps(s.PartBounds[p]) && Geometry2D.BoxOverlaps(box, s.WorldPart(p), s.PartSign(p)))
            {
                return true;
            }
        }
        return false;
    }
}
