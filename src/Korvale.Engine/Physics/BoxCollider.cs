/*
 * Supplies a rectangle as one convex polygon; setting the offset or size replaces the shape cache,
 * so the next pose read compiles the corners again.
 */
using System.Numerics;

namespace Korvale.Engine;

public sealed class BoxCollider : Collider
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;

    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void AppendLocalPolygons(List<Vector2[]> into)
    {
        // Size (2, 1) at offset (1, 0) gives corners from (0, -0.5) to (2, 0.5).
        var h = _size / 2f;
        into.Add(new[]
        {
            _offset + new Vector2(-h.X, -h.Y), _offset + new Vector2(h.X, -h.Y),
            _offset + new Vector2(h.X, h.Y), _offset + new Vector2(-h.X, h.Y),
        });
    }
}
