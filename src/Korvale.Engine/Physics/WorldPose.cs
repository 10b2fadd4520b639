using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The world pose of a transform in one walk up its parent chain: the affine map from its local
/// space to the world (the same map as <see cref="Transform.TransformPoint"/>), its world rotation
/// and its world scale along x.
/// </summary>
internal static class WorldPose
{
    public static void Compute(Transform t, out Matrix3x2 matrix, out float rotation, out float scaleX)
    {
        matrix = Local(t);
        rotation = t.localRotation;
        scaleX = t.localScale.X;
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (p is RectTransform)
            {
                ComputeByPoints(t, out matrix, out rotation, out scaleX);
                return;
            }
            matrix *= Local(p);
            rotation += p.localRotation;
            scaleX *= p.localScale.X;
        }
        if (t is RectTransform)
        {
            ComputeByPoints(t, out matrix, out rotation, out scaleX);
        }
    }

    private static Matrix3x2 Local(Transform t)
    {
        var s = t.localScale;
        var p = t.localPosition;
        float deg = t.localRotation;
        float c = 1f, sn = 0f;
        if (deg != 0f)
        {
            float rad = deg * (MathF.PI / 180f);
            c = MathF.Cos(rad);
            sn = MathF.Sin(rad);
        }
        return new Matrix3x2(s.X * c, s.X * sn, -s.Y * sn, s.Y * c, p.X, p.Y);
    }

    /// <summary>Rectangles place themselves by anchors; ask the transform itself.</summary>
    private static void ComputeByPoints(Transform t, out Matrix3x2 matrix, out float rotation, out float scaleX)
    {
        var o = t.TransformPoint(Vector3.Zero);
        var ex = t.TransformPoint(Vector3.UnitX) - o;
        var ey = t.TransformPoint(Vector3.UnitY) - o;
        matrix = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, o.X, o.Y);
        rotation = t.rotation;
        scaleX = t.lossyScale.X;
    }
}
