using System.Diagnostics;

namespace Korvale.Server.Tests.Support;

/// <summary>Waits on the real clock for a client's events: each wait runs to the moment the run's
/// game time says (counted from the first wait, the run's start), so that delays do not add up.</summary>
internal sealed class RealTimePacer
{
    private readonly Stopwatch _clock = new();
    private double _due;

    public async Task WaitAsync(double seconds)
    {
        _clock.Start();
        _due += seconds;
        double left = _due - _clock.Elapsed.TotalSeconds;
        if (left > 0)
        {
            await Task.Delay(TimeSpan.FromSeconds(left));
        }
    }
}
