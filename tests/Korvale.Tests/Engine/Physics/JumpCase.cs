using System.Numerics;

namespace Korvale.Tests.Engine.Physics;

/// <summary>
/// One random jump of a circle against a wall that moves and turns during the same step, with an
/// oracle of its own: dense sampling of the circle centre's path in the wall's frame.
/// The wall is a child (offset L, turn φ, scale S) of a mount whose pose goes from (P0, θ0) to (P1, θ1).
/// </summary>
internal sealed class JumpCase
{
    private const double Spacing = 1e-3;

    public List<Vector2[]> Parts = new();
    public Vector2 Offset, Scale, P0, P1, C0, C1;
    public float Turn, Theta0, Theta1, Radius;

    public static JumpCase Random(Random rng)
    {
        float U(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var c = new JumpCase();
        int parts = rng.Next(1, 4);
        for (int p = 0; p < parts; p++)
        {
            // Vertices in angular order on an ellipse (possibly very thin) make a convex, counter-clockwise part.
            var centre = new Vector2(U(-1f, 1f), U(-1f, 1f));
            float a = U(0.02f, 1f), b = U(0.02f, 1f), tilt = U(0f, MathF.Tau);
            var angles = new float[rng.Next(3, 8)];
            for (int i = 0; i < angles.Length; i++)
            {
                angles[i] = U(0f, MathF.Tau);
            }
            Array.Sort(angles);
            var vertices = new Vector2[angles.Length];
            for (int i = 0; i < angles.Length; i++)
            {
                var e = new Vector2(a * MathF.Cos(angles[i]), b * MathF.Sin(angles[i]));
                vertices[i] = centre + Vector2.Transform(e, Matrix3x2.CreateRotation(tilt));
            }
            c.Parts.Add(vertices);
        }
        c.Offset = new Vector2(U(-0.5f, 0.5f), U(-0.5f, 0.5f));
        c.Turn = U(-180f, 180f);
        c.Scale = new Vector2(U(0.4f, 2f) * (rng.NextDouble() < 0.2 ? -1f : 1f), U(0.4f, 2f));
        c.P0 = new Vector2(U(-1f, 1f), U(-1f, 1f));
        c.Theta0 = U(-180f, 180f);
        c.P1 = c.P0 + new Vector2(U(-1.5f, 1.5f), U(-1.5f, 1.5f));
        c.Theta1 = c.Theta0 + (rng.NextDouble() < 0.5 ? 0f : U(-20f, 20f));
        c.Radius = U(0.03f, 0.5f);
        c.C0 = new Vector2(U(-3f, 3f), U(-3f, 3f));
        // Mostly towards the wall's neighbourhood, so that touches and misses both come up often.
        var toWall = c.P1 - c.C0;
        float length = rng.NextDouble() < 0.1 ? 0f : U(0f, 6f), heading = MathF.Atan2(toWall.Y, toWall.X) + U(-0.8f, 0.8f);
        c.C1 = c.C0 + length * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        return c;
    }

    /// <summary>
    /// Distance from the circle centre to the wall at the start, and the least distance sampled along
    /// the path every millimetre. Distances are exact up to <paramref name="exactBelow"/> (above it, a
    /// lower bound that is still above it), and sampling stops early once one is below <paramref name="stopBelow"/>.
    /// </summary>
    public (double start, double least) Sample(double exactBelow, double stopBelow)
    {
        _exactBelow = exactBelow;
        _shape = Parts.Select(p => p.Select(v => (v.X * (double)Scale.X, v.Y * (double)Scale.Y)).ToArray()).ToArray();
        _hulls = _shape.Select(Hull).ToArray();
        var (x0, y0) = IntoWall(C0, P0, Theta0);
        var (x1, y1) = IntoWall(C1, P1, Theta1);
        int n = Math.Max(2, (int)Math.Ceiling(Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)) / Spacing)) + 1;
        double start = Distance(x0, y0), least = start;
        for (int i = 1; i < n && least >= stopBelow; i++)
        {
            double t = i / (double)(n - 1);
            least = Math.Min(least, Distance(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t));
        }
        return (start, least);
    }

    public override string ToString() =>
        $"r={Radius} c0={C0} c1={C1} P0={P0} θ0={Theta0} P1={P1} θ1={Theta1} L={Offset} φ={Turn} S={Scale} parts={string.Join(" | ", Parts.Select(p => string.Join(" ", p)))}";

    /// <summary>A world point in the wall's own frame: its world position and rotation removed, its scale kept in the shape.</summary>
    private (double x, double y) IntoWall(Vector2 point, Vector2 mount, float mountDegrees)
    {
        double m = mountDegrees * Math.PI / 180.0;
        double px = mount.X + Math.Cos(m) * Offset.X - Math.Sin(m) * Offset.Y;
        double py = mount.Y + Math.Sin(m) * Offset.X + Math.Cos(m) * Offset.Y;
        double w = (mountDegrees + Turn) * Math.PI / 180.0;
        double dx = point.X - px, dy = point.Y - py;
        return (Math.Cos(w) * dx + Math.Sin(w) * dy, -Math.Sin(w) * dx + Math.Cos(w) * dy);
    }

    private (double x, double y)[][] _shape = Array.Empty<(double, double)[]>();
    private (double x, double y, double r)[] _hulls = Array.Empty<(double, double, double)>();
    private double _exactBelow;

    /// <summary>A circle around a part: nothing in the part is nearer than its edge.</summary>
    private static (double x, double y, double r) Hull((double x, double y)[] part)
    {
        double cx = part.Average(v => v.x), cy = part.Average(v => v.y);
        return (cx, cy, part.Max(v => Math.Sqrt((v.x - cx) * (v.x - cx) + (v.y - cy) * (v.y - cy))));
    }

    private double Distance(double x, double y)
    {
        double best = double.PositiveInfinity;
        for (int k = 0; k < _shape.Length; k++)
        {
            // Far from a part its exact distance does not matter: a lower bound above the radius will do.
            var (hx, hy, hr) = _hulls[k];
            double bound = Math.Sqrt((x - hx) * (x - hx) + (y - hy) * (y - hy)) - hr;
            if (bound >= best || bound >= _exactBelow)
            {
                best = Math.Min(best, bound);
                continue;
            }
            var part = _shape[k];
            bool anyLeft = false, anyRight = false;
            for (int i = 0; i < part.Length; i++)
            {
                var (ax, ay) = part[i];
                var (bx, by) = part[(i + 1) % part.Length];
                double cross = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
                anyLeft |= cross > 0;
                anyRight |= cross < 0;
                double ex = bx - ax, ey = by - ay, len2 = ex * ex + ey * ey;
                double t = len2 == 0 ? 0 : Math.Clamp(((x - ax) * ex + (y - ay) * ey) / len2, 0, 1);
                double cx = ax + ex * t - x, cy = ay + ey * t - y;
                best = Math.Min(best, Math.Sqrt(cx * cx + cy * cy));
            }
            if (!(anyLeft && anyRight))
            {
                return 0;
            }
        }
        return best;
    }
}
