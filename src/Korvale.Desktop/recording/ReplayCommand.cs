using System.Diagnostics;
using System.Globalization;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Replay;

namespace Korvale.Desktop.Recording;

/// <summary>The command-line replays: <c>--headless --verify FILE</c> checks a recording as
/// fast as possible, <c>--replay FILE</c> shows it in the window.</summary>
public static class ReplayCommand
{
    /// <summary>Exit 0 when the replay scores what the recording says, 1 when it parts from it,
    /// 2 when the file is refused.</summary>
    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        var recording = RecordingFile.Load(path, GameBuild.Version, out string? problem);
        if (recording == null)
        {
            stderr.WriteLine($"korvale: {problem}");
            return ExitCodes.Usage;
        }
        var world = new World(recording.Start.ScreenWidth, recording.Start.ScreenHeight);
        var clock = Stopwatch.StartNew();
        try
        {
            var verdict = RunReplay.Start(world, recording, BuildVersion.Text).Run();
            double seconds = clock.Elapsed.TotalSeconds;
            string speed = string.Create(CultureInfo.InvariantCulture, $"{recording.FrameCount} frames in {seconds:0.000} s, {recording.FrameCount / Math.Max(seconds, 1e-9):0} frames/s");
            if (world.Faults.Count > 0)
            {
                stdout.WriteLine($"verify: does not match: the game faulted in the replay ({world.Faults[0]}); {speed}");
                return ExitCodes.Failed;
            }
            if (verdict.Matches)
            {
                stdout.WriteLine($"verify: score {verdict.Computed.Score} matches the recording ({speed})");
                return ExitCodes.Ok;
            }
            stdout.WriteLine($"verify: does not match: the replay parts from the recording at frame {verdict.PartsAtFrame} ({verdict.Difference}); "
                + $"it scores {verdict.Computed.Score}, the recording says {recording.Outcome.Score}");
            return ExitCodes.Failed;
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>Shows the recording in a window; Esc or closing the window leaves.</summary>
    public static int Watch(string path, Action<string> log, TextWriter stderr)
    {
        var recording = RecordingFile.Load(path, GameBuild.Version, out string? problem);
        if (recording == null)
        {
            stderr.WriteLine($"korvale: {problem}");
            return ExitCodes.Usage;
        }
        var world = new World(recording.Start.ScreenWidth, recording.Start.ScreenHeight);
        world.Log.AddSink(log);
        using var host = new WindowHost(world, log);
        var replay = RunReplay.Start(world, recording, BuildVersion.Text);
        ReplayBanner.Show(world, Path.GetFileNameWithoutExtension(path), recording.Outcome.Score);
        host.Driver = new ReplayDriver(world, replay);
        log($"replay: showing {path} ({recording.FrameCount} frames, score {recording.Outcome.Score})");
        host.Run();
        world.Shutdown();
        return ExitCodes.Ok;
    }
}
