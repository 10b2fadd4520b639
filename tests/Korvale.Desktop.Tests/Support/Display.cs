namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// The display the window tests draw on, settled once per test process, before the first test
/// decides whether it runs (<see cref="WindowFactAttribute"/>): the session's own when DISPLAY
/// is set; otherwise a <see cref="PrivateDisplay"/> when Xvfb is installed; otherwise none, and
/// the tests that need one are skipped with the reason.
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Settled = new(Settle);

    /// <summary>Null when windows can be opened, otherwise why not.</summary>
    public static string? Problem => Settled.Value;

    private static string? Settle()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            string? failure = PrivateDisplay.Start();
            if (failure != null)
            {
                return failure;
            }
        }
        return DisplayCheck.Problem();
    }
}
