using System.Numerics;

namespace Korvale.Engine;

public sealed class BoxCollider : Collider
{
    public Vector2 offset { get; set; }

    public Vector2 size { get; set; } = Vector2.One;

    internal override void AppendLocalPolygons(List<Vector2[]> into)
    {
        var h = size / 2f;
        into.Add(new[]
        {
            offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y),
            offset + new Vector2(h.X, h.Y), offset + new Vector2(-h.X, h.Y),
        });
    }
}
