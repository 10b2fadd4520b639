using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// Guards tests that need a display. Without one (DISPLAY unset) a test returns early and says
/// so in its output; CI always runs under Xvfb, where these tests run for real.
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Problem = new(DisplayCheck.Problem);

    public static int SkippedCount;

    public static bool Missing(ITestOutputHelper output)
    {
        if (Problem.Value == null)
        {
            return false;
        }
        Interlocked.Increment(ref SkippedCount);
        output.WriteLine($"skipped: {Problem.Value}");
        return true;
    }
}
