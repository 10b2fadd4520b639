using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Finds the touching pairs of one step by sweeping the circles of contact-reporting bodies,
/// keeps them from step to step, and delivers the pairs that began touching.
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<ContactPair> _touching = new();
    private readonly List<ContactEvent> _begun = new();

    public int TouchingCount => _touching.Count;

    public void Find(List<Body> bodies, List<Collider> colliders, int stamp)
    {
        _begun.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.reportsContacts || body.IsDestroyed)
            {
                continue;
            }
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                var c = body.Colliders[k];
                if (c.State.IsCircle && !c.isTrigger && c.State.PoseStamp == stamp)
                {
                    Sweep(body, c, colliders, stamp);
                }
            }
        }
        // Pairs that did not touch in this step have come apart.
        int kept = 0;
        for (int i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].Stamp == stamp)
            {
                _touching[kept++] = _touching[i];
            }
        }
        _touching.RemoveRange(kept, _touching.Count - kept);
    }

    public void Deliver(World world)
    {
        for (int i = 0; i < _begun.Count; i++)
        {
            var e = _begun[i];
            ReportDelivery.Contact(world, e.Reporter.sceneObject, new Contact(e.OtherBody, e.OtherCollider, e.Point));
            ReportDelivery.Contact(world, e.OtherBody?.sceneObject ?? e.OtherCollider.sceneObject, new Contact(e.Reporter, e.ReporterCollider, e.Point));
        }
        _begun.Clear();
    }

    /// <summary>Forgets the pairs of a body or static collider that leaves the layer.</summary>
    public void Forget(object gone)
    {
        int kept = 0;
        for (int i = 0; i < _touching.Count; i++)
        {
            var p = _touching[i];
            if (p.Reporter != gone && p.Other != gone)
            {
                _touching[kept++] = p;
            }
        }
        _touching.RemoveRange(kept, _touching.Count - kept);
    }

    private void Sweep(Body reporter, Collider circle, List<Collider> colliders, int stamp)
    {
        var cs = circle.State;
        var end = cs.Centre;
        float r = cs.Radius;
        for (int i = 0; i < colliders.Count; i++)
        {
            var other = colliders[i];
            var os = other.State;
            if (other.isTrigger || other.attachedBody == reporter || os.PoseStamp != stamp || other.IsDestroyed)
            {
                continue;
            }
            // In the other collider's frame: the start rides along with its motion over the step.
            var start = os.Carry(cs.LastCentre);
            var sweep = Aabb.AroundSegment(start, end, r);
            if (sweep.Overlaps(os.Bounds) && ShapeQueries.SweepTouches(os, stamp, start, end, r, sweep))
            {
                Touch(reporter, circle, other, start, end, sweep, stamp);
            }
        }
    }

    private void Touch(Body reporter, Collider circle, Collider other, Vector2 start, Vector2 end, in Aabb sweep, int stamp)
    {
        var otherBody = other.attachedBody;
        Body first = reporter;
        object key = (object?)otherBody ?? other;
        // Two reporting bodies make one pair, held by the one registered first.
        if (otherBody != null && otherBody.reportsContacts && otherBody.PhysicsIndex < reporter.PhysicsIndex)
        {
            first = otherBody;
            key = reporter;
        }
        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (pair.Reporter == first && pair.Other == key)
            {
                pair.Stamp = stamp;
                _touching[i] = pair;
                return;
            }
        }
        _touching.Add(new ContactPair { Reporter = first, Other = key, Stamp = stamp });
        // The touch point in the world at the moment of touching, between the other collider's two poses.
        var os = other.State;
        var touch = ShapeQueries.FirstTouchPoint(os, stamp, start, end, circle.State.Radius, sweep, out float at);
        var point = Vector2.Lerp(os.Uncarry(touch), touch, at);
        _begun.Add(first == reporter
            ? new ContactEvent(reporter, circle, otherBody, other, point)
            : new ContactEvent(first, other, reporter, circle, point));
    }
}
