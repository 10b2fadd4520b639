using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Ghosts;

/// <summary>The executable races the best run kept on this computer: the choice is remembered
/// from one launch to the next, the runs that race it are on its path and name it, and each of
/// them verifies with <c>--headless --verify</c> like any other run.</summary>
public sealed class GhostLaunchTests
{
    [Fact]
    public void Runs_race_the_best_kept_name_it_verify_and_the_choice_is_kept_for_the_next_launch()
    {
        using var dir = new TempDir();
        string data = dir.File("data"), first = dir.File("first"), raced = dir.File("raced");
        var played = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--seconds", "40", "--data-dir", data, "--record", first]);
        Assert.Equal(0, played.ExitCode);
        var best = Directory.GetFiles(first).Select(f => RecordingCodec.Decode(File.ReadAllBytes(f))).MaxBy(r => r.Outcome.Score)!;
        Assert.All(Directory.GetFiles(first), f => Assert.Equal("", RecordingCodec.Decode(File.ReadAllBytes(f)).Start.Ghost));

        // The ghost is read from the database off the game's thread: runs paced as in a window find
        // it. A run begun before the answer came races none (the pilot waits for it only a while),
        // so each session is long enough for the runs after it.
        var chose = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--real-time", "--seconds", "12", "--ghost", "my-best", "--data-dir", data]);
        Assert.Equal(0, chose.ExitCode);
        AssertLogged($"ghost: the run races best ({best.Outcome.Score} points)", chose);

        // Launched again without the option: the choice stored stands.
        var again = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--real-time", "--seconds", "12", "--data-dir", data, "--record", raced]);
        Assert.Equal(0, again.ExitCode);
        AssertLogged("ghost: the run races best", again);
        var races = Directory.GetFiles(raced).Select(f => RecordingCodec.Decode(File.ReadAllBytes(f))).Where(r => r.Start.Ghost == "best").ToList();
        Assert.NotEmpty(races);
        Assert.All(races, r => Assert.Equal(best.Start.Seed, r.Start.Seed));

        var verified = KorvaleProcess.Run(["--headless", "--verify", raced]);
        Assert.Equal(0, verified.ExitCode);
        int n = Directory.GetFiles(raced).Length;
        Assert.Contains($"verify: {n} of {n} recordings", verified.Stdout, StringComparison.Ordinal);
    }

    /// <summary>The session logged <paramref name="line"/>; if not, the failure shows what the
    /// session said of its ghost and how it ended.</summary>
    private static void AssertLogged(string line, KorvaleProcess.Result session)
    {
        string[] lines = session.StderrLines;
        string said = string.Join('\n', lines.Where(l => l.Contains("ghost", StringComparison.OrdinalIgnoreCase)).Concat(lines.TakeLast(8)));
        Assert.True(session.Stderr.Contains(line, StringComparison.Ordinal), $"the session never logged \"{line}\"; its ghost lines and last lines:\n{said}");
    }

    [Fact]
    public void Off_is_kept_too_and_then_no_run_races_a_ghost()
    {
        using var dir = new TempDir();
        string data = dir.File("data"), rec = dir.File("rec");
        Assert.Equal(0, KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--seconds", "20", "--data-dir", data, "--ghost", "my-best"]).ExitCode);
        Assert.Equal(0, KorvaleProcess.Run(["--headless", "--frames", "1", "--data-dir", data, "--ghost", "off"]).ExitCode);

        var r = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--real-time", "--seconds", "4", "--data-dir", data, "--record", rec]);

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("ghost: the run races", r.Stderr, StringComparison.Ordinal);
        Assert.All(Directory.GetFiles(rec), f => Assert.Equal("", RecordingCodec.Decode(File.ReadAllBytes(f)).Start.Ghost));
    }
}
