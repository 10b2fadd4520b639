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
        // Under the dotnet host the entry assembly lies in the application's folder (asked for
        // by name: a single-file or ahead-of-time compiled build has no assembly files at all).
        string? name = Assembly.GetEntryAssembly()?.GetName().Name;
        string? entry = name == null ? null : Path.Combine(AppContext.BaseDirectory, name + ".dll");
        return string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) && entry != null && File.Exists(entry)
            ? new ReplayLaunch(process, [entry], [])
            : new ReplayLaunch(process, [], []);
    }

    /// <summary>The arguments that show <paramref name="file"/> with its own data folder, its
    /// banner naming <paramref name="player"/> when given.</summary>
    public IReadOnlyList<string> Arguments(string file, string dataDir, string? player = null) =>
        player == null
            ? [.. Before, "--replay", file, "--data-dir", dataDir, .. After]
            : [.. Before, "--replay", file, "--data-dir", dataDir, "--player", player, .. After];
}
