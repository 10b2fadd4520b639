using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The contact layer. Bodies and colliders take part while enabled. A collider belongs to the
/// nearest registered body on its own object or up its parent chain (looked up again every step,
/// so the order of enable steps and later re-parenting do not matter); one without a body is a
/// static collider. Each step:
/// <list type="number">
/// <item>kinematic bodies carry out a pending move, then their velocity over dt;</item>
/// <item>every collider's world pose (position, rotation, scale of its object) and world bounds
/// are read once; world vertices of convex parts are made only when a broad-phase box reaches them;</item>
/// <item>contacts: each circle of a contact-reporting body is swept from where the previous step
/// left it to where it is now, relative to each other non-trigger collider, which has moved too:
/// the start is carried along with that collider's motion since the previous step (its old pose to
/// its new one) and the segment is tested against the collider's current parts. It touches when the
/// segment comes within the radius of a convex part (or within both radii of a circle);</item>
/// <item>touching pairs (reporting body, other body or static collider) are kept; a pair that begins
/// touching fires once, a pair that stops touching is dropped, so a later touch fires again;</item>
/// <item>triggers: a body enters when the union of its colliders' bounds at the start and at the end
/// of the step overlaps the trigger's area; it stays inside while its current bounds overlap it.</item>
/// </list>
/// Reports are found first and delivered afterwards, in registration order, to every live component
/// of both sides' objects; a side destroyed or deactivated by then (also by an earlier callback of the
/// same step) is skipped. Callbacks may create, destroy, enable and disable anything: the step works
/// on its own copies of the lists. Trigger entries are looked for after contacts have been delivered,
/// so a body destroyed in a contact callback enters nothing. All motion between steps is swept, by
/// whatever code it was made; <see cref="Body.Teleport"/> places a body without a sweep.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Body> _stepBodies = new();
    private readonly List<Collider> _stepColliders = new();
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggers = new();
    private readonly List<Vector2[]> _shapeScratch = new();
    private readonly ShapeBuffers _buffers = new();
    private int _stamp;
    private bool _membershipChanged;

    internal PhysicsWorld(World world) => _world = world;

    internal void Register(Body body)
    {
        if (body.PhysicsIndex >= 0)
        {
            return;
        }
        body.PhysicsIndex = _bodies.Count;
        _bodies.Add(body);
        ResolveBodies();
    }

    internal void Unregister(Body body)
    {
        int index = body.PhysicsIndex;
        if (index < 0)
        {
            return;
        }
        _bodies.RemoveAt(index);
        Renumber(_bodies, index);
        body.PhysicsIndex = -1;
        body.Colliders.Clear();
        ResolveBodies();
        _contacts.Forget(body);
        _triggers.Forget(body);
    }

    internal void Register(Collider collider)
    {
        if (collider.PhysicsIndex >= 0)
        {
            return;
        }
        collider.PhysicsIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.State.HasLast = false;
        collider.attachedBody = FindBody(collider);
        _membershipChanged = true;
    }

    internal void Unregister(Collider collider)
    {
        int index = collider.PhysicsIndex;
        if (index < 0)
        {
            return;
        }
        _colliders.RemoveAt(index);
        Renumber(_colliders, index);
        collider.PhysicsIndex = -1;
        collider.attachedBody = null;
        collider.State.HasLast = false;
        _membershipChanged = true;
        _contacts.Forget(collider);
        _triggers.Forget(collider);
    }

    /// <summary>A destroyed collider's world buffers serve the next collider of the same size.</summary>
    internal void ReleaseBuffers(Collider collider) => collider.State.ReleaseBuffers(_buffers);

    /// <summary>Frame step 5.</summary>
    internal void Step(float dt)
    {
        _stamp++;
        ResolveBodies();
        if (_membershipChanged)
        {
            RebuildBodyColliders();
        }
        _stepBodies.Clear();
        _stepBodies.AddRange(_bodies);
        _stepColliders.Clear();
        _stepColliders.AddRange(_colliders);

        StartTeleportedSweeps();
        MoveKinematicBodies(dt);
        ReadPoses();
        _contacts.Find(_stepBodies, _stepColliders, _stamp);
        _contacts.Deliver(_world);
        _triggers.Find(_stepBodies, _stepColliders, _stamp);
        _triggers.Deliver(_world);

        for (int i = 0; i < _stepColliders.Count; i++)
        {
            var c = _stepColliders[i];
            if (c.PhysicsIndex >= 0 && c.State.PoseStamp == _stamp)
            {
                c.State.Commit();
            }
        }
        _stepBodies.Clear();
        _stepColliders.Clear();
    }

    private void StartTeleportedSweeps()
    {
        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var body = _stepBodies[i];
            if (!body.TeleportPending)
            {
                continue;
            }
            body.TeleportPending = false;
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                var c = body.Colliders[k];
                ReadPose(c);
                c.State.Commit();
            }
        }
    }

    private void MoveKinematicBodies(float dt)
    {
        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var body = _stepBodies[i];
            if (body.bodyType != BodyType.Kinematic || body.IsDestroyed)
            {
                body.ClearPendingMove();
                continue;
            }
            var t = body.transform;
            if (body.HasPendingMove)
            {
                body.ClearPendingMove();
                t.position = new Vector3(body.PendingMove, t.position.Z);
            }
            var v = body.velocity;
            if (v != Vector2.Zero)
            {
                t.position += new Vector3(v * dt, 0f);
            }
        }
    }

    private void ReadPoses()
    {
        for (int i = 0; i < _stepColliders.Count; i++)
        {
            var c = _stepColliders[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            ReadPose(c);
            var s = c.State;
            if (!s.HasLast)
            {
                s.Commit();
            }
            else if (s.Rotation != s.LastRotation)
            {
                float turn = (s.Rotation - s.LastRotation) * (MathF.PI / 180f);
                s.TurnCos = MathF.Cos(turn);
                s.TurnSin = MathF.Sin(turn);
            }
        }
    }

    private void ReadPose(Collider c)
    {
        var s = c.State;
        WorldPose.Compute(c.transform, out var m, out float rotation, out float scaleX);
        s.Matrix = m;
        s.Position = m.Translation;
        s.Rotation = rotation;
        s.PoseStamp = _stamp;
        if (c is CircleCollider circle)
        {
            s.IsCircle = true;
            s.Centre = Vector2.Transform(circle.offset, m);
            s.Radius = circle.radius * MathF.Abs(scaleX);
            var r = new Vector2(s.Radius);
            s.Bounds = new Aabb(s.Centre - r, s.Centre + r);
        }
        else
        {
            s.IsCircle = false;
            s.EnsureShape(c, _shapeScratch, _buffers);
            s.Centre = s.Position;
            s.Bounds = s.LocalBounds.Transformed(m);
        }
    }

    /// <summary>Points every collider at the nearest registered body up its chain.</summary>
    private void ResolveBodies()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = FindBody(c);
            if (body != c.attachedBody)
            {
                c.attachedBody = body;
                _membershipChanged = true;
            }
        }
    }

    private static Body? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var components = t.sceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Body { PhysicsIndex: >= 0 } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    private void RebuildBodyColliders()
    {
        _membershipChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].attachedBody?.Colliders.Add(_colliders[i]);
        }
    }

    private static void Renumber(List<Body> list, int from)
    {
        for (int i = from; i < list.Count; i++)
        {
            list[i].PhysicsIndex = i;
        }
    }

    private static void Renumber(List<Collider> list, int from)
    {
        for (int i = from; i < list.Count; i++)
        {
            list[i].PhysicsIndex = i;
        }
    }
}
