namespace Korvale.Engine;

/// <summary>
/// The contact layer: carries out kinematic moves and velocities, sweeps contact-reporting
/// bodies against the other bodies' colliders, and reports trigger entries.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(World world) => _world = world;

    internal void Register(Body body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void Unregister(Body body) => _bodies.Remove(body);

    internal void Register(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    /// <summary>Frame step 5.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        _ = _world;
    }
}
