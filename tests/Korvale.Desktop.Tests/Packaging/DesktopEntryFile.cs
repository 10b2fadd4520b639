namespace Korvale.Desktop.Tests.Packaging;

/// <summary>The keys of a desktop entry file's [Desktop Entry] group (comments and other groups
/// left out); a key given twice fails, as the format forbids it.</summary>
public static class DesktopEntryFile
{
    public static Dictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        string? group = null;
        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                group = line[1..^1];
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            Assert.True(eq > 0, $"not a key=value line: '{line}'");
            if (group == "Desktop Entry")
            {
                Assert.True(keys.TryAdd(line[..eq].TrimEnd(), line[(eq + 1)..].TrimStart()), $"key given twice: '{line}'");
            }
        }
        return keys;
    }
}
