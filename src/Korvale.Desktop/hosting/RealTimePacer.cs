using System.Diagnostics;

namespace Korvale.Desktop;

/// <summary>
/// Keeps a headless session at the wall clock's pace (<c>--real-time</c>): after each frame it
/// waits until the frames so far, at the fixed frame time each, have taken as long on the wall
/// clock, as a window's frame loop does. A leaderboard server times its runs against its own
/// clock, so a session that plays faster than that has its runs refused.
/// </summary>
public sealed class RealTimePacer(double frameSeconds)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    /// <summary>Called after each frame: waits until the frame is due to end.</summary>
    public void FrameDone()
    {
        _frames++;
        var wait = TimeSpan.FromSeconds(_frames * frameSeconds) - _clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            Thread.Sleep(wait);
        }
    }
}
