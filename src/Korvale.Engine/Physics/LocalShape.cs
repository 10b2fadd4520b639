/*
 * Flattens the polygons a collider appends into arrays that ColliderState.EnsureShape stores in
 * the shape cache and reads by reference, so a write to them would reach every collider sharing
 * that cache.
 */
using System.Numerics;

namespace Korvale.Engine;

/// <summary>A collider's convex parts in local units, packed: part p holds vertices
/// <see cref="PartStart"/>[p] .. PartStart[p + 1] - 1. Never changed once compiled.</summary>
internal sealed class LocalShape
{
    private LocalShape(int partCount, int[] partStart, float[] partWinding, Vector2[] vertices, Aabb bounds)
    {
        PartCount = partCount;
        PartStart = partStart;
        PartWinding = partWinding;
        Vertices = vertices;
        Bounds = bounds;
    }

    public int PartCount { get; }
    public int[] PartStart { get; }
    public float[] PartWinding { get; }
    public Vector2[] Vertices { get; }
    public Aabb Bounds { get; }

    public static LocalShape Compile(Collider collider, List<Vector2[]> scratch)
    {
        scratch.Clear();
        collider.AppendLocalPolygons(scratch);
        int vertices = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            vertices += scratch[i].Length;
        }
        int count = scratch.Count;
        // The extra entry ends the last part: parts of 4 and 3 vertices give 0, 4, 7.
        var start = new int[count + 1];
        var winding = new float[count];
        var packed = new Vector2[vertices];
        var bounds = Aabb.Empty;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            var part = scratch[i];
            start[i] = at;
            // Taken in local units; ColliderState.PartSign multiplies it by the world matrix's
            // sign, because mirroring reverses the winding.
            winding[i] = Geometry2D.Winding(part);
            for (int k = 0; k < part.Length; k++)
            {
                packed[at++] = part[k];
                bounds = bounds.Union(new Aabb(part[k], part[k]));
            }
        }
        start[count] = at;
        // The caller reuses this list, so clearing it only drops the references to the polygons
        // already copied.
        scratch.Clear();
        return new LocalShape(count, start, winding, packed, bounds);
    }
}
