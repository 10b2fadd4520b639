namespace Korvale.Desktop.Tests.Packaging;

/// <summary>A test that runs an outside checker: skipped, with the reason, when the checker is
/// not on PATH (CI installs it).</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, string package)
    {
        if (ToolPath.Find(tool) == null)
        {
            Skip = $"no {tool} on PATH (Debian package {package})";
        }
    }
}
