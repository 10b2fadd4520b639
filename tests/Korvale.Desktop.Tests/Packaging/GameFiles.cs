using System.Runtime.InteropServices;
using System.Text.Json;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>
/// A copy of the game as these tests built it (framework-dependent), to be laid out as a
/// release: the launcher, korvale.dll with its runtime files, and the files its korvale.deps.json
/// names, native libraries only for this machine. The test output folder also holds the tests,
/// their tools and every platform's native libraries, half a gigabyte that a release has no use for.
/// </summary>
public static class GameFiles
{
    public static void CopyTo(string target)
    {
        string from = AppContext.BaseDirectory;
        var files = new SortedSet<string>(StringComparer.Ordinal) { "korvale", "korvale.dll", "korvale.deps.json", "korvale.runtimeconfig.json" };
        var rids = new HashSet<string>(StringComparer.Ordinal) { RuntimeInformation.RuntimeIdentifier, "linux", "unix" };
        using var deps = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(from, "korvale.deps.json")));
        foreach (var framework in deps.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var library in framework.Value.EnumerateObject())
            {
                if (library.Value.TryGetProperty("runtime", out var runtime))
                {
                    foreach (var asset in runtime.EnumerateObject())
                    {
                        files.Add(Path.GetFileName(asset.Name));
                    }
                }
                if (library.Value.TryGetProperty("runtimeTargets", out var natives))
                {
                    foreach (var asset in natives.EnumerateObject())
                    {
                        if (asset.Value.TryGetProperty("rid", out var rid) && rids.Contains(rid.GetString() ?? ""))
                        {
                            files.Add(asset.Name);
                        }
                    }
                }
            }
        }
        foreach (string rel in files)
        {
            string source = Path.Combine(from, rel);
            string copy = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(source, copy);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(copy, File.GetUnixFileMode(source));
            }
        }
    }
}
