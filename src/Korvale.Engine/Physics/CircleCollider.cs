using System.Numerics;

namespace Korvale.Engine;

public sealed class CircleCollider : Collider
{
    public Vector2 offset { get; set; }

    /// <summary>Radius in the object's local units (scaled by the object's world scale x).</summary>
    public float radius { get; set; } = 0.5f;

    internal override void AppendLocalPolygons(List<Vector2[]> into) { }
}
