namespace Korvale.Engine;

/// <summary>
/// What a timed sequence yields to wait. Wait descriptors are immutable and may be kept and
/// yielded again, so a looping sequence allocates nothing per pass. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume once the current frame has been drawn (captures read the screen here).</summary>
    public static readonly Wait UntilDrawn = new DrawnWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Until(IOperation operation) => new OperationWait(operation);

    internal sealed class FrameWait : Wait { }

    internal sealed class DrawnWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class OperationWait(IOperation operation) : Wait
    {
        public IOperation Operation { get; } = operation;
    }
}
