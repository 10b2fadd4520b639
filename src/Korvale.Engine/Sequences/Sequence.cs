using System.Collections;

namespace Korvale.Engine;

/// <summary>Handle of one timed sequence: an iterator owned by a component.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public SequenceState State { get; internal set; } = SequenceState.Running;

    public bool IsRunning => State == SequenceState.Running;

    internal IEnumerator Routine { get; }

    internal WaitKind Kind { get; set; }

    /// <summary>Frame number the wait was entered on (frame waits resume on a later frame).</summary>
    internal long YieldFrame { get; set; }

    /// <summary>Game time at which a seconds-wait ends.</summary>
    internal double EndTime { get; set; }

    /// <summary>Frame on whose drawing an until-drawn wait ends.</summary>
    internal long DrawnFrame { get; set; }

    internal IOperation? Operation { get; set; }

    /// <summary>Held (see <see cref="Component.HoldSequences"/>): it resumes on no frame.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Game time at which the hold began.</summary>
    internal double HeldAt { get; set; }

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Drawn,
        Operation,
    }
}
