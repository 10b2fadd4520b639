namespace Korvale.Engine;

/// <summary>
/// Finds the bodies entering each trigger in one step, remembers which are inside, and delivers
/// the entries. A body enters when the union of its colliders' bounds at the start and at the end
/// of the step overlaps the trigger's area, so a body that crosses a trigger within one step is
/// caught at any speed; it counts as inside while its current bounds overlap the area. The area is
/// the trigger's shape at its pose in the current step.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<TriggerPair> _inside = new();
    private readonly List<TriggerEvent> _entries = new();

    public int InsideCount => _inside.Count;

    public void Find(List<Body> bodies, List<Collider> colliders, int stamp)
    {
        _entries.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (trigger.isTrigger && IsLive(trigger, stamp))
            {
                FindEntries(trigger, bodies, stamp);
            }
        }
    }

    public void Deliver(World world)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            ReportDelivery.TriggerEntry(world, e.Trigger.sceneObject, e.BodyCollider);
            ReportDelivery.TriggerEntry(world, e.Body.sceneObject, e.Trigger);
        }
        _entries.Clear();
    }

    /// <summary>Forgets the stays of a body or trigger that leaves the layer.</summary>
    public void Forget(object gone)
    {
        int kept = 0;
        for (int i = 0; i < _inside.Count; i++)
        {
            var p = _inside[i];
            if (p.Trigger != gone && p.Body != gone)
            {
                _inside[kept++] = p;
            }
        }
        _inside.RemoveRange(kept, _inside.Count - kept);
    }

    /// <summary>Registered, posed in this step and not destroyed.</summary>
    public static bool IsLive(Collider c, int stamp) => c.PhysicsIndex >= 0 && c.State.PoseStamp == stamp && !c.IsDestroyed;

    private void FindEntries(Collider trigger, List<Body> bodies, int stamp)
    {
        var ts = trigger.State;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body == trigger.attachedBody || body.PhysicsIndex < 0 || body.IsDestroyed)
            {
                continue;
            }
            Collider? entering = null;
            bool inside = false;
            for (int k = 0; k < body.Colliders.Count && !inside; k++)
            {
                var c = body.Colliders[k];
                if (c.isTrigger || c.attachedBody != body || !IsLive(c, stamp))
                {
                    continue;
                }
                var s = c.State;
                if (ShapeQueries.BoxOverlaps(ts, stamp, s.Bounds.Union(s.LastBounds)))
                {
                    entering ??= c;
                    inside = ShapeQueries.BoxOverlaps(ts, stamp, s.Bounds);
                }
            }
            int known = IndexOf(trigger, body);
            if (known < 0 && entering != null)
            {
                _entries.Add(new TriggerEvent(trigger, body, entering));
            }
            if (known < 0 && inside)
            {
                _inside.Add(new TriggerPair(trigger, body));
            }
            else if (known >= 0 && !inside)
            {
                _inside.RemoveAt(known);
            }
        }
    }

    private int IndexOf(Collider trigger, Body body)
    {
        for (int i = 0; i < _inside.Count; i++)
        {
            if (_inside[i].Trigger == trigger && _inside[i].Body == body)
            {
                return i;
            }
        }
        return -1;
    }
}
