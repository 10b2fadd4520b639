using Korvale.Desktop.Tests.Support;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>The built executable records runs with <c>--record</c> and checks them with
/// <c>--headless --verify</c>: exact replays pass, doctored ones part on a named frame, files
/// from another build or not recordings at all are refused with one line.</summary>
public sealed class RecordingCommandTests : IClassFixture<RecordingCommandTests.RecordedSession>
{
    private readonly RecordedSession _session;

    public RecordingCommandTests(RecordedSession session) => _session = session;

    [Fact]
    public void Every_run_of_a_session_verifies_to_its_score()
    {
        var r = Verify(_session.Folder);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains($"verify: {_session.Files.Length} of {_session.Files.Length} recordings", r.Stdout, StringComparison.Ordinal);
        Assert.True(_session.Files.Length >= 3, "the session recorded too few runs");
    }

    [Fact]
    public void A_doctored_score_is_reported_with_the_frame_where_the_replay_parts()
    {
        var rec = _session.Longest();
        var doctored = With(rec, outcome: rec.Outcome with { Score = rec.Outcome.Score + 100 });

        var r = Verify(Write(doctored, "doctored.kvrec"));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"parts from the recording at frame {rec.FrameCount - 1}", r.Stdout, StringComparison.Ordinal);
        Assert.Contains($"it scores {rec.Outcome.Score}, the recording says {rec.Outcome.Score + 100}", r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_of_another_build_is_refused_naming_both()
    {
        var other = With(_session.Longest(), version: "0.9.0+0000000");

        var r = Verify(Write(other, "other.kvrec"));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("recorded by Korvale 0.9.0+0000000; this is Korvale " + GameBuild.Version, r.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("random")]
    [InlineData("truncated")]
    [InlineData("folder of nothing")]
    public void A_file_that_is_no_recording_is_refused_with_one_line(string what)
    {
        using var dir = new TempDir();
        string path = dir.File("bad.kvrec");
        byte[] good = File.ReadAllBytes(_session.Files[0]);
        switch (what)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "random":
                File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray());
                break;
            case "truncated":
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            default:
                path = dir.Path;
                break;
        }

        var r = Verify(path);

        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("korvale: ", StringComparison.Ordinal));
    }

    private static KorvaleProcess.Result Verify(string path) => KorvaleProcess.Run(["--headless", "--verify", path]);

    private string Write(RunRecording rec, string name)
    {
        string path = Path.Combine(_session.Scratch, name);
        File.WriteAllBytes(path, RecordingCodec.Encode(rec));
        return path;
    }

    private static RunRecording With(RunRecording r, RunOutcome? outcome = null, string? version = null) => new()
    {
        GameVersion = version ?? r.GameVersion,
        Start = r.Start,
        FrameTimes = r.FrameTimes,
        Pointers = r.Pointers,
        BackPresses = r.BackPresses,
        Answers = r.Answers,
        Checks = r.Checks,
        Outcome = outcome ?? r.Outcome,
    };

    /// <summary>One headless session of a beginner pilot, recorded once for the class.</summary>
    public sealed class RecordedSession : IDisposable
    {
        private readonly TempDir _dir = new();

        public RecordedSession()
        {
            Folder = _dir.File("recordings");
            Scratch = _dir.File("scratch");
            Directory.CreateDirectory(Scratch);
            var r = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--online", "--seed", "5", "--seconds", "60",
                "--data-dir", _dir.File("data"), "--record", Folder]);
            Assert.True(r.ExitCode == 0, r.Stderr);
            Files = Directory.GetFiles(Folder, "*.kvrec");
        }

        public string Folder { get; }
        public string Scratch { get; }
        public string[] Files { get; }

        public RunRecording Longest() =>
            Files.Select(f => RecordingCodec.Decode(File.ReadAllBytes(f))).OrderByDescending(r => r.FrameCount).First();

        public void Dispose() => _dir.Dispose();
    }
}
