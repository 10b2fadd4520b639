namespace Korvale.Engine;

/// <summary>
/// Runs the frame loop without a window at a fixed frame time, as fast as the machine allows.
/// Input comes from an optional script and from whatever the caller pushes between frames.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime));
        }
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    public InputScript? Script { get; set; }

    /// <summary>Called before each frame with the number of the frame about to run.</summary>
    public Action<long>? BeforeFrame { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        long next = World.Time.frameCount + 1;
        Script?.Feed(World.Input, next);
        BeforeFrame?.Invoke(next);
        World.Step(FrameTime);
    }

    public void Run(long frames)
    {
        for (long i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the given game seconds have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time.time + seconds;
        while (World.Time.time < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds or the frame limit is reached; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, long maxFrames = 100_000)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }
}
