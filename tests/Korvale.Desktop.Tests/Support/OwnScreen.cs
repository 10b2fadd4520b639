namespace Korvale.Desktop.Tests.Support;

/// <summary>Whether a test can start an X server of its own and drive it with xdotool and xprop:
/// null when it can, otherwise why not.</summary>
public static class OwnScreen
{
    public static string? Problem { get; } = Find();

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "starts an Xvfb server of its own; Linux only";
        }
        string? missing = new[] { "Xvfb", "xdotool", "xprop" }.FirstOrDefault(p => !OnPath(p));
        return missing == null ? null : $"{missing} is not on PATH (install xvfb, xdotool and x11-utils)";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
