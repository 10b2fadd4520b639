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
        // The list is shared with the copies made so far (see OnCloned): a new part makes a new list.
        _parts = new List<Vector2[]>(_parts) { vertices };
        ShapeChanged();
    }

    internal override void AppendLocalPolygons(List<Vector2[]> into) => into.AddRange(_parts);

    // A copy shares the parts list with its template: neither the list nor a part is changed
    // once made (AddConvex makes a new list).
}
