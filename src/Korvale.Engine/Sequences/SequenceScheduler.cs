using System.Collections;

namespace Korvale.Engine;

/// <summary>
/// Runs timed sequences. A sequence's first step runs inside the call that starts it; later
/// steps run in the frame loop: frame, seconds and operation waits in the sequence phase, waits
/// until drawn right after drawing. Each wait ends on the first frame at or after its end.
/// A held sequence resumes on no frame until it is released.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly World _world;
    private readonly List<Sequence> _active = new();
    private bool _drawnThisFrame;

    internal SequenceScheduler(World world) => _world = world;

    public int ActiveCount => _active.Count;

    internal Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var s = new Sequence(owner, routine, name);
        if (owner.IsDestroyed)
        {
            s.State = SequenceState.Stopped;
            return s;
        }
        _active.Add(s);
        Step(s);
        return s;
    }

    internal void StopNamed(Component owner, string name)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Owner == owner && s.Name == name && s.IsRunning)
            {
                s.State = SequenceState.Stopped;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Owner == owner && s.IsRunning)
            {
                s.State = SequenceState.Stopped;
            }
        }
    }

    /// <summary>Holds every running sequence of the owner that is not held already.</summary>
    internal void Hold(Component owner)
    {
        double now = _world.Time.time;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Owner == owner && s.IsRunning && !s.IsHeld)
            {
                s.IsHeld = true;
                s.HeldAt = now;
            }
        }
    }

    /// <summary>Lets the owner's held sequences go on: a seconds-wait ends as much later as the
    /// game time it was held, so it keeps what was left of it.</summary>
    internal void Release(Component owner)
    {
        double now = _world.Time.time;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Owner == owner && s.IsHeld)
            {
                s.IsHeld = false;
                s.EndTime += now - s.HeldAt;
            }
        }
    }

    internal void BeginFrame() => _drawnThisFrame = false;

    /// <summary>Step 4 of the frame: frame, seconds and operation waits that have ended.</summary>
    internal void ResumeDue()
    {
        long frame = _world.Time.frameCount;
        double now = _world.Time.time;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.IsRunning || s.IsHeld || s.Owner.IsDestroyed)
            {
                continue;
            }
            bool due = s.Kind switch
            {
                Sequence.WaitKind.Frame => frame > s.YieldFrame,
                Sequence.WaitKind.Seconds => frame > s.YieldFrame && now >= s.EndTime,
                Sequence.WaitKind.Operation => frame > s.YieldFrame && s.Operation!.IsDone,
                _ => false,
            };
            if (due)
            {
                Step(s);
            }
        }
        Compact();
    }

    /// <summary>Step 7 of the frame: waits until the frame has been drawn.</summary>
    internal void ResumeAfterDraw()
    {
        _drawnThisFrame = true;
        long frame = _world.Time.frameCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.IsRunning && !s.IsHeld && !s.Owner.IsDestroyed && s.Kind == Sequence.WaitKind.Drawn && s.DrawnFrame <= frame)
            {
                Step(s);
            }
        }
        Compact();
    }

    internal void StopOwnedByDestroyed()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (_active[i].IsRunning && _active[i].Owner.IsDestroyed)
            {
                _active[i].State = SequenceState.Stopped;
            }
        }
        Compact();
    }

    private void Step(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            s.State = SequenceState.Faulted;
            _world.ReportFault(e, s.Owner, "sequence " + (s.Name ?? "(unnamed)"));
            return;
        }
        if (s.State != SequenceState.Running)
        {
            return; // stopped from inside its own step
        }
        if (!more)
        {
            s.State = SequenceState.Finished;
            return;
        }
        long frame = _world.Time.frameCount;
        s.YieldFrame = frame;
        switch (s.Routine.Current)
        {
            case null:
            case Wait.FrameWait:
                s.Kind = Sequence.WaitKind.Frame;
                break;
            case Wait.SecondsWait w:
                s.Kind = Sequence.WaitKind.Seconds;
                s.EndTime = _world.Time.time + w.Duration;
                break;
            case Wait.DrawnWait:
                s.Kind = Sequence.WaitKind.Drawn;
                s.DrawnFrame = _drawnThisFrame ? frame + 1 : frame;
                break;
            case Wait.OperationWait o:
                s.Kind = Sequence.WaitKind.Operation;
                s.Operation = o.Operation;
                break;
            default:
                s.State = SequenceState.Faulted;
                _world.ReportFault(new InvalidOperationException($"a sequence yielded {s.Routine.Current}"), s.Owner, "sequence");
                break;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            if (_active[r].IsRunning)
            {
                _active[w++] = _active[r];
            }
        }
        if (w < _active.Count)
        {
            _active.RemoveRange(w, _active.Count - w);
        }
    }
}
