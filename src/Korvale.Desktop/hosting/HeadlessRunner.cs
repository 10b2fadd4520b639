using System.Diagnostics;
using System.Globalization;
using Korvale.Engine;

namespace Korvale.Desktop;

/// <summary>
/// Runs the world without a window at a fixed 1/60 s frame time, as fast as the machine allows,
/// and reports the wall time at the end ("frames N in T s (F frames/s)").
/// </summary>
public sealed class HeadlessRunner(World world, InputScript? script)
{
    public HeadlessHost Host { get; } = new(world) { Script = script };

    /// <summary>The game's own quit ends the loop too.</summary>
    public HostLifetime Lifetime { get; } = new();

    /// <summary>A signal's request to stop: the loop ends after the current frame.</summary>
    public StopRequest Stop { get; init; } = new();

    /// <summary>Paces the frames to the wall clock (<c>--real-time</c>); null runs them as fast as it can.</summary>
    public RealTimePacer? Pacer { get; init; }

    /// <summary>One frame, paced when a pacer is set.</summary>
    public void Step()
    {
        Host.Step();
        Pacer?.FrameDone();
    }

    /// <summary>Runs the given number of frames (or until stopped) and returns the summary line.</summary>
    public string Run(long? frames)
    {
        long limit = frames ?? long.MaxValue;
        var clock = Stopwatch.StartNew();
        long ran = 0;
        while (ran < limit && !Stop.IsRequested && !Lifetime.QuitRequested)
        {
            Step();
            ran++;
        }
        clock.Stop();
        return Summary(ran, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Runs frames until the given game seconds have passed (or until stopped).</summary>
    public string RunSeconds(double seconds)
    {
        var clock = Stopwatch.StartNew();
        long start = world.Time.frameCount;
        while (world.Time.time < seconds && !Stop.IsRequested && !Lifetime.QuitRequested)
        {
            Step();
        }
        clock.Stop();
        return Summary(world.Time.frameCount - start, clock.Elapsed.TotalSeconds);
    }

    public static string Summary(long frames, double seconds)
    {
        double rate = seconds > 0 ? frames / seconds : 0;
        return string.Create(CultureInfo.InvariantCulture, $"frames {frames} in {seconds:0.00} s ({rate:0} frames/s)");
    }
}
