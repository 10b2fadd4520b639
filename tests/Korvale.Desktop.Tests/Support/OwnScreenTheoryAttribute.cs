namespace Korvale.Desktop.Tests.Support;

/// <summary>A test that starts an X server of its own with a screen of the size it needs, and
/// drives it with xdotool and xprop: skipped, with the reason, where those are missing.</summary>
public sealed class OwnScreenTheoryAttribute : TheoryAttribute
{
    public OwnScreenTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "starts an Xvfb server of its own; Linux only";
            return;
        }
        string? missing = new[] { "Xvfb", "xdotool", "xprop" }.FirstOrDefault(p => !OnPath(p));
        if (missing != null)
        {
            Skip = $"{missing} is not on PATH (install xvfb, xdotool and x11-utils)";
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
