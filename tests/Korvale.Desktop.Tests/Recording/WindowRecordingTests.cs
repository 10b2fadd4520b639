/*
 * Plays a demo in a real window with --record, then gives the folder to a headless --verify and
 * its first file to --replay. Each step is a process of its own that works on what the first left
 * on disk, so the order matters.
 */
using Korvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>Runs played in a window, with its real and uneven frame times, replay headless to
/// the same scores; a recording can be shown in the window.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class WindowRecordingTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void Runs_played_in_a_window_verify_headless_and_one_can_be_shown()
    {
        string folder = _dir.File("recordings");
        var played = KorvaleProcess.Run(["--demo", "--novice-pilot", "--online", "--seed", "3", "--size", "540x960", "--frames", "1500",
            "--data-dir", _dir.File("data"), "--record", folder], timeoutMs: 180_000);
        Assert.True(played.ExitCode == 0, played.Stderr);
        string[] files = Directory.GetFiles(folder, "*.kvrec");
        // Without a recording, the verification would prove nothing and files[0] below would
        // throw.
        Assert.NotEmpty(files);

        var verified = KorvaleProcess.Run(["--headless", "--verify", folder]);
        output.WriteLine(verified.Stdout);
        Assert.Equal(0, verified.ExitCode);

        // The replay gets a data folder of its own, so the log read below holds none of the first
        // session's lines.
        var shown = KorvaleProcess.Run(["--replay", files[0], "--frames", "90", "--data-dir", _dir.File("watch")]);
        Assert.True(shown.ExitCode == 0, shown.Stderr);
        Assert.Contains("replay: showing " + files[0], File.ReadAllText(_dir.File("watch/korvale.log")), StringComparison.Ordinal);
    }
}
