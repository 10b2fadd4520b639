using System.Diagnostics;
using System.Globalization;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Replay;

namespace Korvale.Desktop.Recording;

/// <summary>The command-line replays: <c>--headless --verify PATH</c> checks a recording (or a
/// folder of them) as fast as possible, <c>--replay FILE</c> shows it in the window.</summary>
public static class ReplayCommand
{
    /// <summary>Checks a recording, or every recording (<c>*.kvrec</c>) in a folder: exit 0 when
    /// each replay scores what its recording says, 1 when one parts from its recording, 2 when a
    /// file is refused (2 wins over 1).</summary>
    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(path))
        {
            return VerifyOne(path, stdout, stderr);
        }
        string[] files = Directory.GetFiles(path, "*" + RecordingFolder.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            stderr.WriteLine($"korvale: {path} holds no recordings (*{RecordingFolder.Extension})");
            return ExitCodes.Usage;
        }
        int worst = ExitCodes.Ok, matched = 0;
        var clock = Stopwatch.StartNew();
        foreach (string file in files)
        {
            int code = VerifyOne(file, stdout, stderr);
            matched += code == ExitCodes.Ok ? 1 : 0;
            worst = code == ExitCodes.Usage || worst == ExitCodes.Usage ? ExitCodes.Usage : Math.Max(worst, code);
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: {matched} of {files.Length} recordings in {path} match ({clock.Elapsed.TotalSeconds:0.0} s)"));
        return worst;
    }

    private static int VerifyOne(string path, TextWriter stdout, TextWriter stderr)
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
            string name = Path.GetFileName(path);
            if (world.Faults.Count > 0)
            {
                stdout.WriteLine($"verify: {name} does not match: the game faulted in the replay ({world.Faults[0]}); {speed}");
                return ExitCodes.Failed;
            }
            if (verdict.Matches)
            {
                stdout.WriteLine($"verify: {name}: score {verdict.Computed.Score} matches the recording ({speed})");
                return ExitCodes.Ok;
            }
            stdout.WriteLine($"verify: {name} does not match: the replay parts from the recording at frame {verdict.PartsAtFrame} ({verdict.Difference}); "
                + $"it scores {verdict.Computed.Score}, the recording says {recording.Outcome.Score}");
            return ExitCodes.Failed;
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>Shows the recording in a window, its banner naming the player of
    /// <c>--player</c> (the file's name without one); Esc or closing the window leaves (or the
    /// end of <c>--frames N</c> frames, for tests). <c>--replay-speed</c> sets the first speed,
    /// <c>--no-banner</c> leaves the banner out, and <c>--screenshot</c> and
    /// <c>--screenshot-at</c> take pictures as in a game session.</summary>
    public static int Watch(string path, LaunchOptions options, Action<string> log, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        var recording = RecordingFile.Load(path, GameBuild.Version, out string? problem);
        if (recording == null)
        {
            stderr.WriteLine($"korvale: {problem}");
            return ExitCodes.Usage;
        }
        var world = new World(recording.Start.ScreenWidth, recording.Start.ScreenHeight);
        world.Log.AddSink(log);
        using var host = new WindowHost(world, log);
        var watch = ReplayWatch.Start(world, recording, BuildVersion.Text, options.PlayerName ?? Path.GetFileNameWithoutExtension(path), options.ReplayBanner);
        watch.Apply(options.ReplaySpeed switch
        {
            2 => WatchCommand.Speed2,
            4 => WatchCommand.Speed4,
            _ => WatchCommand.Speed1,
        });
        host.Driver = new ReplayDriver(watch);
        var shots = options.ScreenshotFrames == null ? null
            : new RunFrameShots(world, options.ScreenshotFrames, options.ScreenshotDir!, host.SaveScreenshot, log);
        host.AfterFrame = shots == null ? null : shots.AfterFrame;
        log($"replay: showing {path} ({recording.FrameCount} frames, score {recording.Outcome.Score})");
        host.Run(options.Frames);
        int code = shots == null || shots.Finish() ? ExitCodes.Ok : ExitCodes.Failed;
        if (code == ExitCodes.Ok && options.ScreenshotPath != null)
        {
            try
            {
                host.SaveScreenshot(options.ScreenshotPath);
                log($"screenshot: wrote {options.ScreenshotPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                log($"screenshot: could not write {options.ScreenshotPath}: {e.Message}");
                code = ExitCodes.Failed;
            }
        }
        world.Shutdown();
        return code;
    }
}
