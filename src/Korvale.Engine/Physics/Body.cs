using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A physics body: the colliders on its object (and on children that have no body of their own)
/// belong to it. Kinematic bodies are moved by code: a move to a position is carried out at the
/// next physics step, and the velocity is applied over each step. Bodies that move with their
/// parents (the walls of a scrolling path) are swept from where the last step left them.
/// Contacts are reported once per newly touching pair; only bodies with
/// <see cref="reportsContacts"/> set look for contacts (the player), against every non-trigger
/// collider of other bodies.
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

    /// <summary>Moves the body (and its object) to a world position at the next physics step.</summary>
    public void MovePosition(Vector2 worldPosition)
    {
        PendingMove = worldPosition;
        HasPendingMove = true;
    }

    internal void ClearPendingMove() => HasPendingMove = false;

    internal List<Collider> Colliders { get; private set; } = new();

    /// <summary>Pose at the end of the last physics step (or when the body was registered).</summary>
    internal Vector2 LastPosition { get; set; }
    internal float LastRotation { get; set; }
    internal bool HasLastPose { get; set; }
    internal int PhysicsIndex { get; set; } = -1;

    protected internal override void OnEnable() => world.Physics.Register(this);

    protected internal override void OnDisable() => world.Physics.Unregister(this);

    protected internal override void OnCloned()
    {
        // Colliders and pose belong to each copy.
        Colliders = new List<Collider>();
        HasLastPose = false;
        PhysicsIndex = -1;
        HasPendingMove = false;
    }
}
