using System.Numerics;

namespace Korvale.Engine;

/// <summary>An axis-aligned box in world units. <see cref="Empty"/> overlaps nothing.</summary>
internal readonly struct Aabb
{
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    public Aabb(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb Empty => new(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y;

    public Vector2 Centre => (Min + Max) * 0.5f;

    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>The box around a segment, grown by a margin on every side.</summary>
    public static Aabb AroundSegment(Vector2 a, Vector2 b, float margin)
    {
        var m = new Vector2(margin);
        return new Aabb(Vector2.Min(a, b) - m, Vector2.Max(a, b) + m);
    }

    public Aabb Union(in Aabb other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>The world box that holds this (local) box after an affine map.</summary>
    public Aabb Transformed(in Matrix3x2 m)
    {
        if (IsEmpty)
        {
            return Empty;
        }
        var c = Vector2.Transform(Centre, m);
        var e = Extents;
        var w = new Vector2(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y);
        return new Aabb(c - w, c + w);
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}
