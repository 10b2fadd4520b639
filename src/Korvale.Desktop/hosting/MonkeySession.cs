using System.Globalization;
using Korvale.Demo;
using Korvale.Engine;

namespace Korvale.Desktop;

/// <summary>
/// A headless random-input run: the monkey presses and drags at random with random frame
/// times between 1/240 s and 1/10 s. It ends early with a failure on the first caught fault,
/// the first log line of an unexpected failure, or a state from which no run can be started.
/// The lines of the failures the session forced on purpose are no faults.
/// </summary>
public sealed class MonkeySession(World world, HeadlessHost host, int seed, ForcedFailures forced)
{
    private string? _errorLine;

    /// <summary>A signal's request to stop: the session ends after the current frame, as one without a fault.</summary>
    public StopRequest Stop { get; init; } = new();

    public MonkeySession Watch()
    {
        world.Log.AddSink(line =>
        {
            if (_errorLine == null && line.StartsWith("error", StringComparison.Ordinal) && !forced.Explains(line))
            {
                _errorLine = line;
            }
        });
        return this;
    }

    /// <summary>Plays for the given game seconds; returns null when all went well, else what failed.</summary>
    public string? Run(double gameSeconds)
    {
        var monkey = MonkeyTester.Attach(world, seed);
        var frameTimes = new RandomSource(seed ^ 0x5eed);
        while (world.Time.time < gameSeconds && !Stop.IsRequested)
        {
            host.FrameTime = 1f / frameTimes.Range(10f, 240f);
            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                return Failure($"exception {e.GetType().Name}: {e.Message}");
            }
            if (_errorLine != null)
            {
                return Failure(_errorLine);
            }
            if (monkey.Stuck != null)
            {
                return Failure(monkey.Stuck);
            }
        }
        return null;
    }

    private string Failure(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"monkey failed (seed {seed}, frame {world.Time.frameCount}, game time {world.Time.time:0.00} s): {what}");
}
