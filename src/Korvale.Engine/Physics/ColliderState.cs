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

    // Parts in local units: part p holds vertices PartStart[p] .. PartStart[p + 1] - 1.
    public int ShapeVersion = -1;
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

    /// <summary>Reads the parts again when the shape has changed since they were last read.</summary>
    public void EnsureShape(Collider collider, List<Vector2[]> scratch)
    {
        if (ShapeVersion == collider.ShapeVersion)
        {
            return;
        }
        scratch.Clear();
        collider.AppendLocalPolygons(scratch);
        int vertices = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            vertices += scratch[i].Length;
        }
        PartCount = scratch.Count;
        if (PartStart.Length != PartCount + 1)
        {
            PartStart = new int[PartCount + 1];
            PartWinding = new float[PartCount];
            PartBounds = new Aabb[PartCount];
        }
        if (LocalVertices.Length != vertices)
        {
            LocalVertices = new Vector2[vertices];
            WorldVertices = new Vector2[vertices];
        }
        var bounds = Aabb.Empty;
        int at = 0;
        for (int i = 0; i < PartCount; i++)
        {
            var part = scratch[i];
            PartStart[i] = at;
            PartWinding[i] = Geometry2D.Winding(part);
            for (int k = 0; k < part.Length; k++)
            {
                LocalVertices[at++] = part[k];
                bounds = bounds.Union(new Aabb(part[k], part[k]));
            }
        }
        PartStart[PartCount] = at;
        LocalBounds = bounds;
        ShapeVersion = collider.ShapeVersion;
        WorldStamp = 0;
        scratch.Clear();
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
