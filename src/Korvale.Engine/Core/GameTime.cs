namespace Korvale.Engine;

/// <summary>
/// The game clock. Time advances only through the frame loop by the frame time the host
/// passes in; game code never reads the system clock. Game time is accumulated in double
/// precision from the single-precision frame times, so long sessions keep their resolution.
/// </summary>
public sealed class GameTime
{
    /// <summary>Frame time of the current frame, in seconds.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Game seconds since the world was created, at the current frame.</summary>
    public double time { get; internal set; }

    /// <summary>Number of the current frame; 0 before the first frame, 1 during the first.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Sets the clock to a time and frame taken from another world (a replay continues
    /// a recorded run's clock, so that its timed waits end on the same frames).</summary>
    public void Resume(double atTime, long atFrame)
    {
        time = atTime;
        frameCount = atFrame;
    }

    internal void Advance(float dt)
    {
        deltaTime = dt;
        time += dt;
        frameCount++;
    }
}
