using System.Diagnostics;
using System.Globalization;
using Korvale.Desktop.Audio;

namespace Korvale.Desktop;

/// <summary>
/// The start-up figure (<c>--bench-startup</c>): how long after the process started the first
/// frame was presented. It is called where the frame-cost bench starts, after the window has
/// opened and the first scene has been built; it opens the sound device there (a bench window
/// opens none, a normal launch does, and that takes its time too), runs the first frame, which
/// paints the intro's art and presents it, and reports the three parts. The process start comes
/// from the operating system (on Linux to 10 ms).
/// </summary>
public static class StartupProbe
{
    public static string Measure(WindowHost host)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double ready = Since(started);
        var clock = Stopwatch.StartNew();
        using var audio = new RaylibAudio(host.World.Log.Line);
        double audioMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        host.Step();
        double frameMs = clock.Elapsed.TotalMilliseconds;
        double total = Since(started);
        return string.Create(CultureInfo.InvariantCulture,
            $"start-up: first frame presented {total:0} ms after the process started (window open and first scene built at {ready:0} ms, sound device {audioMs:0} ms, first frame {frameMs:0} ms)");
    }

    private static double Since(DateTime startedUtc) => (DateTime.UtcNow - startedUtc).TotalMilliseconds;
}
