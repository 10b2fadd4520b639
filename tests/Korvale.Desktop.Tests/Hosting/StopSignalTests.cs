using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Hosting;

/// <summary>The built korvale sent SIGTERM while it plays: the loop ends after the frame, the
/// session closes as after a quit (the summary, exit 0) and the log says why as its last line.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Logged by the advertising service once the game scene's frames run.</summary>
    private const string Playing = "Korvale Ads initialization complete.";
    private const string Stopping = "korvale stopping (SIGTERM)";

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private KorvaleProcess.Result TerminatedWhilePlaying(string args)
    {
        var r = KorvaleProcess.RunUntilLine([.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", _dir.Path], Playing, Posix.Terminate);
        output.WriteLine(r.Stderr);
        return r;
    }

    private void AssertEndedCleanly(KorvaleProcess.Result r)
    {
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(Stopping, r.StderrLines[^1]);
        Assert.EndsWith(" " + Stopping, File.ReadAllLines(_dir.File("korvale.log"))[^1]);
    }

    [LinuxTheory]
    [InlineData("--headless", @"^frames \d+ in \d+\.\d\d s \(\d+ frames/s\)$")]
    [InlineData("--headless --demo --seconds 100000", @"^frames \d+ in .*, errors 0$")]
    [InlineData("--headless --monkey --seconds 100000", @"^monkey: no fault in \d+ game seconds")]
    public void Headless_a_SIGTERM_ends_the_session_as_its_own_end_does(string args, string summary)
    {
        var r = TerminatedWhilePlaying(args);

        AssertEndedCleanly(r);
        Assert.Matches(summary, r.Stdout.Trim());
    }

    [WindowFact]
    public void In_a_window_a_SIGTERM_closes_it_as_the_close_button_does()
    {
        var r = TerminatedWhilePlaying("");

        AssertEndedCleanly(r);
    }
}
