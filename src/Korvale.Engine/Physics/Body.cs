using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A physics body: the colliders on its object (and on children that have no body of their own)
/// belong to it. Kinematic bodies are moved by code: a move to a position is carried out at the
/// next physics step, and the velocity is applied over each step. Bodies that move with their
/// parents (the walls of a scrolling path) are swept from where the last step left them; so is
/// any other motion between two steps, except a <see cref="Teleport"/>.
/// Contacts are reported once per newly touching pair; only bodies with
/// <see cref="reportsContacts"/> set look for contacts (the player), by sweeping their circle
/// colliders against every non-trigger collider of other bodies and against static colliders.
/// </summary>
public sealed class Body : Component
{
    public BodyType bodyType { get; set; } = BodyType.Kinematic;

    /// <summary>World units per second, applied at each physics step.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>This body looks for contacts with the colliders of other bodies.</summary>
    public bool reportsContacts { get; set; }

    internal bool HasPendingMove { get; private set; }
    internal Vector2 PendingMove { get; private set; }

    /// <summary>Set by <see cref="Teleport"/>: the next step starts this body's sweep where it is.</summary>
    internal bool TeleportPending { get; set; }

    /// <summary>Moves the body (and its object) to a world position at the next physics step.</summary>
    public void MovePosition(Vector2 worldPosition)
    {
        PendingMove = worldPosition;
        HasPendingMove = true;
    }

    /// <summary>
    /// Places the body (and its object) at a world position now, without sweeping the way there:
    /// the next physics step finds no contacts along it. A pending move is dropped.
    /// </summary>
    public void Teleport(Vector2 worldPosition)
    {
        var p = transform.position;
        transform.position = new Vector3(worldPosition, p.Z);
        HasPendingMove = false;
        TeleportPending = true;
    }

    internal void ClearPendingMove() => HasPendingMove = false;

    /// <summary>The registered colliders that belong to this body, in registration order.</summary>
    internal List<Collider> Colliders { get; private set; } = new();

    internal int PhysicsIndex { get; set; } = -1;

    protected internal override void OnEnable() => world.Physics.Register(this);

    protected internal override void OnDisable() => world.Physics.Unregister(this);

    protected internal override void OnCloned()
    {
        // Colliders and pose belong to each copy.
        Colliders = new List<Collider>();
        PhysicsIndex = -1;
        HasPendingMove = false;
        TeleportPending = false;
    }
}
