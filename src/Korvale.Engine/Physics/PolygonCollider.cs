using System.Numerics;

namespace Korvale.Engine;

/// <summary>A shape made of convex polygons (counter-clockwise vertices, local units).</summary>
public sealed class PolygonCollider : Collider
{
    private List<Vector2[]> _parts = new();

    public IReadOnlyList<Vector2[]> parts => _parts;

    public void AddConvex(params Vector2[] vertices)
    {
        if (vertices.Length < 3)
        {
            throw new ArgumentException("a convex part needs three or more vertices");
        }
        _parts.Add(vertices);
        ShapeChanged();
    }

    internal override void AppendLocalPolygons(List<Vector2[]> into) => into.AddRange(_parts);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _parts = new List<Vector2[]>(_parts); // parts themselves are never changed after being added
    }
}
