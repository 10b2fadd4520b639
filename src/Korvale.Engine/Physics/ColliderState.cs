using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// What the contact layer keeps per collider: its world pose in the current step and at the end
/// of the previous one, its world bounds, and its convex parts (local, and in world units for the
/// current step). Buffers are reused from step to step and only grow when the shape does.
/// </summary>
internal sealed class ColliderState
{
    private static readonly Vector2[] NoVertices = Array.Empty<Vector2>();

    /// <summary>The step whose pose fields below are valid.</summary>
    public int PoseStamp;
    public Matrix3x2 Matrix;
    public Vector2 Position;
    public float Rotation;
    public Aabb Bounds = Aabb.Empty;
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;

    /// <summary>Pose at the end of the previous step; unset after (re-)registration.</summary>
    public bool HasLast;
    public Vector2 LastPosition;
    public float LastRotation;
    public Aabb LastBounds = Aabb.Empty;
    public Vector2 LastCentre;

    /// <summary>Cosine and sine of the rotation made since the previous step.</summary>
    public float TurnCos = 1f;
    public float TurnSin;

    // Parts in local units, shared with the other copies of the same shape (read only): part p
    // holds vertices PartStart[p] .. PartStart[p + 1] - 1.
    private ShapeCache? _shape;
    public int PartCount;
    public int[] PartStart = { 0 };
    public float[] PartWinding = Array.Empty<float>();
    public Vector2[] LocalVertices = NoVertices;
    public Aabb LocalBounds = Aabb.Empty;

    // Parts in world units, filled on demand once per step.
    public int WorldStamp;
    public Vector2[] WorldVertices = NoVertices;
    public Aabb[] PartBounds = Array.Empty<Aabb>();
    public float WorldWinding = 1f;

    public ReadOnlySpan<Vector2> WorldPart(int part) =>
        new(WorldVertices, PartStart[part], PartStart[part + 1] - PartStart[part]);

    public float PartSign(int part) => PartWinding[part] * WorldWinding;

    /// <summary>The current pose becomes the start of the next sweep.</summary>
    public void Commit()
    {
        HasLast = true;
        LastPosition = Position;
        LastRotation = Rotation;
        LastBounds = Bounds;
        LastCentre = Centre;
        TurnCos = 1f;
        TurnSin = 0f;
    }

    /// <summary>Where a world point of the previous step is now, carried along with this collider's motion.</summary>
    public Vector2 Carry(Vector2 previous)
    {
        var rel = previous - LastPosition;
        if (TurnSin != 0f || TurnCos != 1f)
        {
            rel = new Vector2(rel.X * TurnCos - rel.Y * TurnSin, rel.X * TurnSin + rel.Y * TurnCos);
        }
        return Position + rel;
    }

    /// <summary>Where a world point of the current step was at the end of the previous one, had it ridden along.</summary>
    public Vector2 Uncarry(Vector2 current)
    {
        var rel = current - Position;
        if (TurnSin != 0f || TurnCos != 1f)
        {
            rel = new Vector2(rel.X * TurnCos + rel.Y * TurnSin, -rel.X * TurnSin + rel.Y * TurnCos);
        }
        return LastPosition + rel;
    }

    /// <summary>Reads the parts again when the shape has changed since they were last read
    /// (compiled once for all the copies that share it); the world buffers come from, and go
    /// back to, <paramref name="buffers"/>.</summary>
    public void EnsureShape(Collider collider, List<Vector2[]> scratch, ShapeBuffers buffers)
    {
        var shape = collider.Shape;
        if (ReferenceEquals(_shape, shape))
        {
            return;
        }
        var local = shape.Compiled ??= LocalShape.Compile(collider, scratch);
        _shape = shape;
        PartCount = local.PartCount;
        PartStart = local.PartStart;
        PartWinding = local.PartWinding;
        LocalVertices = local.Vertices;
        LocalBounds = local.Bounds;
        if (WorldVertices.Length != LocalVertices.Length)
        {
            buffers.Return(WorldVertices);
            WorldVertices = buffers.TakeVertices(LocalVertices.Length);
        }
        if (PartBounds.Length != PartCount)
        {
            buffers.Return(PartBounds);
            PartBounds = buffers.TakeBounds(PartCount);
        }
        WorldStamp = 0;
    }

    /// <summary>Hands the world buffers back when the collider is gone for good; a later use
    /// would read its shape again.</summary>
    public void ReleaseBuffers(ShapeBuffers buffers)
    {
        buffers.Return(WorldVertices);
        buffers.Return(PartBounds);
        WorldVertices = NoVertices;
        PartBounds = Array.Empty<Aabb>();
        _shape = null;
        WorldStamp = 0;
    }

    /// <summary>Maps the parts into the world for the current step (once per step).</summary>
    public void EnsureWorld(int stamp)
    {
        if (WorldStamp == stamp)
        {
            return;
        }
        WorldStamp = stamp;
        var m = Matrix;
        for (int i = 0; i < LocalVertices.Length; i++)
        {
            WorldVertices[i] = Vector2.Transform(LocalVertices[i], m);
        }
        for (int p = 0; p < PartCount; p++)
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int i = PartStart[p]; i < PartStart[p + 1]; i++)
            {
                min = Vector2.Min(min, WorldVertices[i]);
                max = Vector2.Max(max, WorldVertices[i]);
            }
            PartBounds[p] = new Aabb(min, max);
        }
        WorldWinding = m.M11 * m.M22 - m.M12 * m.M21 < 0f ? -1f : 1f;
    }
}
