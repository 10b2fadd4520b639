using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;

namespace Korvale.Server.Verification;

/// <summary>One verification inside a worker process: decode the recording (bounded, refusing
/// another game build first), check its values, replay it in a fresh world with the game's own
/// code and report what the game computed. The game's controllers use class-wide slots, so a
/// process replays one recording at a time.</summary>
public static class WorkerReplay
{
    public static WorkerVerdict Verify(byte[] bytes, int[] frames)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var verdict = VerifyOnce(bytes, frames);
        return verdict with { CpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds };
    }

    private static WorkerVerdict VerifyOnce(byte[] bytes, int[] frames)
    {
        RunRecording rec;
        try
        {
            var header = RecordingCodec.ReadHeader(bytes);
            if (header.GameVersion != GameBuild.Version)
            {
                return WorkerVerdict.Refused($"the recording is of game build {header.GameVersion}, not {GameBuild.Version}");
            }
            rec = RecordingCodec.Decode(bytes);
        }
        catch (RecordingFormatException e)
        {
            return WorkerVerdict.Refused(e.Message);
        }
        string? problem = RecordingCheck.Problem(rec);
        if (problem != null)
        {
            return WorkerVerdict.Refused(problem);
        }
        var world = new World(rec.Start.ScreenWidth, rec.Start.ScreenHeight);
        ReplayVerdict verdict;
        string? fault = null;
        try
        {
            verdict = RunReplay.Start(world, rec, CoreVersion()).Run();
            if (world.Faults.Count > 0)
            {
                fault = world.Faults[0];
            }
        }
#pragma warning disable CA1031 // Whatever the game's code throws on a hostile recording is that recording's fault, told to the server.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return WorkerVerdict.Refused($"the replay failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            world.Shutdown();
        }
        var computed = verdict.Computed;
        return new WorkerVerdict(
            Replayed: true,
            Problem: null,
            GameVersion: rec.GameVersion,
            Seed: rec.Start.Seed,
            FrameCount: rec.FrameCount,
            RecordedScore: rec.Outcome.Score,
            Score: computed.Score,
            Crashes: [.. computed.Crashes],
            Revives: [.. computed.Revives],
            Pauses: [.. computed.Pauses],
            Resumes: [.. computed.Resumes],
            PartsAtFrame: verdict.PartsAtFrame,
            Difference: verdict.Difference,
            Fault: fault == null ? null : OneLine(fault),
            GameTimes: GameTimes(rec.FrameTimes, frames),
            CpuMs: 0);
    }

    /// <summary>The game time from the end of frame 0 to the end of each frame asked about:
    /// the sum of the frame times of frames 1 to f, added in frame order.</summary>
    public static double[] GameTimes(float[] frameTimes, int[] frames)
    {
        var result = new double[frames.Length];
        var order = Enumerable.Range(0, frames.Length).OrderBy(i => frames[i]).ToArray();
        double sum = 0;
        int next = 1;
        foreach (int i in order)
        {
            int f = frames[i];
            if (f < 0 || f >= frameTimes.Length)
            {
                result[i] = -1;
                continue;
            }
            for (; next <= f; next++)
            {
                sum += frameTimes[next];
            }
            result[i] = sum;
        }
        return result;
    }

    /// <summary>The game build without its source revision, as the device reports it.</summary>
    private static string CoreVersion()
    {
        int plus = GameBuild.Version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? GameBuild.Version : GameBuild.Version[..plus];
    }

    private static string OneLine(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length > 300 ? line[..300] : line;
    }
}
