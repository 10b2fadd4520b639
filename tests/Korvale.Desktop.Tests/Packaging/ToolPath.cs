/*
 * Tries the PATH folders in order and returns the first existing file's path, or null when none
 * has the name or PATH is unset.
 */
namespace Korvale.Desktop.Tests.Packaging;

/// <summary>Finds a program on PATH, as a shell would.</summary>
public static class ToolPath
{
    public static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
