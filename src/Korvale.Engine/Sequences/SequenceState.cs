namespace Korvale.Engine;

public enum SequenceState
{
    /// <summary>Waiting to be resumed.</summary>
    Running,

    /// <summary>Ran to its end.</summary>
    Finished,

    /// <summary>Stopped by name, by stop-all, or because its owner was disabled or destroyed.</summary>
    Stopped,

    /// <summary>A step threw; the fault was reported to the world.</summary>
    Faulted,
}
