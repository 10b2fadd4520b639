using Korvale.Desktop.Recording;
using Korvale.Recording;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>The archives lend every sink the file's bytes for the call only (their buffer is
/// freed after it): a sink that copies them within the call has exactly the codec's bytes, one
/// recording after another, and a sink that fails stops neither the others nor later runs.</summary>
public class RunArchivesTests
{
    [Fact]
    public void Every_sink_gets_each_runs_own_bytes_and_a_failing_sink_stops_nothing()
    {
        var lines = new List<string>();
        var copied = new CopyingSink();
        RunRecording[] runs = [SyntheticRuns.Of(30, frames: 90_000, seed: 2), SyntheticRuns.Of(12, frames: 300, seed: 3), SyntheticRuns.Of(7, frames: 5_000, seed: 4)];

        using (var archives = new RunArchives(line => { lock (lines) { lines.Add(line); } }, [new FailingSink(), copied]))
        {
            foreach (RunRecording run in runs)
            {
                archives.Keep(run);
            }
        }

        Assert.Equal(runs.Select(SyntheticRuns.Bytes), copied.Files);
        Assert.Equal(3, lines.Count(l => l.StartsWith("recording: FailingSink could not keep the run: disk full", StringComparison.Ordinal)));
    }

    private sealed class CopyingSink : IRecordingSink
    {
        public List<byte[]> Files { get; } = new();

        public string Keep(RunRecording recording, ReadOnlyMemory<byte> encoded)
        {
            Files.Add(encoded.ToArray());
            return "copied";
        }
    }

    private sealed class FailingSink : IRecordingSink
    {
        public string Keep(RunRecording recording, ReadOnlyMemory<byte> encoded) => throw new IOException("disk full");
    }
}
