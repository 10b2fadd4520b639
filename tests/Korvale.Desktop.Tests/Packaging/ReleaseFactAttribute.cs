namespace Korvale.Desktop.Tests.Packaging;

/// <summary>A test of the Linux release scripts: skipped, with the reason, where they cannot run
/// (not Linux, or no bash or tar).</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute() => Skip = Problem();

    private static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the release scripts are for Linux";
        }
        foreach (string tool in new[] { "bash", "tar" })
        {
            if (ToolPath.Find(tool) == null)
            {
                return $"no {tool} on PATH to run the release scripts with";
            }
        }
        return null;
    }
}
