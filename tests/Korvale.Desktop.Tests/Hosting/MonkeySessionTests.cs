using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Hosting;

/// <summary>The monkey of the built korvale with a service made to fail on purpose.</summary>
public sealed class MonkeySessionTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The forced failure happens and is logged as the game logs it, and the monkey
    /// does not count it as a fault of the game.</summary>
    [Theory]
    [InlineData("--review", "fail-launch", "error 2")]
    [InlineData("--review", "fail-request", "Review Called")]
    [InlineData("--ads", "fail-load", "(ads mode fail-load)")]
    [InlineData("--ads", "fail-show", "(ads mode fail-show)")]
    public void A_failure_forced_on_purpose_is_not_a_fault(string option, string mode, string logged)
    {
        var r = KorvaleProcess.Run(
            ["--headless", "--monkey", "--online", option, mode, "--seconds", "120", "--seed", "1", "--data-dir", _dir.Path],
            timeoutMs: 60_000);
        Assert.Contains(r.StderrLines, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout.Trim()}");
        Assert.StartsWith("monkey: no fault in 120 game seconds", r.Stdout);
    }
}
