using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A collision shape. It belongs to the body on its own object, or else to the nearest body
/// up the parent chain; a collider with no body is static. A trigger collider reports bodies
/// entering it and never makes contacts. Shapes are given in the object's local units; the
/// object's world position, rotation and scale place them in the world.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }

    /// <summary>The body this collider belongs to while it is registered (null: static).</summary>
    public Body? attachedBody { get; internal set; }

    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>Replaced whenever the local shape changes, so the contact layer knows to read it
    /// again; a copy shares it with its template until either changes.</summary>
    internal ShapeCache Shape { get; private set; } = new();

    internal ColliderState State { get; private set; } = new();

    protected internal override void OnEnable() => world.Physics.Register(this);

    protected internal override void OnDisable() => world.Physics.Unregister(this);

    protected internal override void OnDestroy() => world.Physics.ReleaseBuffers(this);

    protected internal override void OnCloned()
    {
        attachedBody = null;
        PhysicsIndex = -1;
        State = new ColliderState();
    }

    internal void ShapeChanged() => Shape = new ShapeCache();

    /// <summary>Convex pieces of this shape in the object's local space (circles excepted).</summary>
    internal abstract void AppendLocalPolygons(List<Vector2[]> into);
}
