using System.Reflection;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>How to start this same game again for a replay: the program, the arguments before
/// korvale's own (the entry assembly, when the game runs under the <c>dotnet</c> host), and any
/// after them (tests add <c>--frames N</c>).</summary>
public sealed record ReplayLaunch(string Program, IReadOnlyList<string> Before, IReadOnlyList<string> After)
{
    /// <summary>The running executable, or null when the process cannot tell its own path.</summary>
    public static ReplayLaunch? Self()
    {
        string? process = Environment.ProcessPath;
        if (string.IsNullOrEmpty(process))
        {
            return null;
        }
        string host = Path.GetFileNameWithoutExtension(process);
        string? entry = Assembly.GetEntryAssembly()?.Location;
        return string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(entry)
            ? new ReplayLaunch(process, [entry], [])
            : new ReplayLaunch(process, [], []);
    }

    /// <summary>The arguments that show <paramref name="file"/> with its own data folder.</summary>
    public IReadOnlyList<string> Arguments(string file, string dataDir) =>
        [.. Before, "--replay", file, "--data-dir", dataDir, .. After];
}
