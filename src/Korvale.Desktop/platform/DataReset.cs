namespace Korvale.Desktop.Platform;

/// <summary>
/// "Reset all data": the files the game itself makes in its data folder, found by their exact
/// names (and the copies of them set aside as damaged, and temporary files a killed write left),
/// and deleted: the preferences, the desktop settings, the leaderboard database (which also
/// keeps the recorded runs) and the logs. Anything else in the folder, a file of another name or any folder, is never
/// touched; the lock file stays, since the running copy holds it. A link is removed as a link.
/// </summary>
public static class DataReset
{
    private const string Settings = "settings and best score";
    private const string Window = "window, volume and frame rate";
    private const string Board = "the local leaderboard and the recorded runs";
    private const string Logs = "logs";

    private static readonly (string Name, string What)[] Names =
    [
        ("prefs.txt", Settings),
        ("daily.txt", "the daily path's bests"),
        (DesktopSettings.FileName, Window),
        ("leaderboard.db", Board),
        ("leaderboard.db-journal", Board),
        ("leaderboard.db-wal", Board),
        ("leaderboard.db-shm", Board),
        ("korvale.log", Logs),
        ("korvale.log.1", Logs),
        ("app-events.log", Logs),
    ];

    /// <summary>The game's files in <paramref name="dataDir"/> now, in a fixed order.</summary>
    public static IReadOnlyList<OwnFile> Find(string dataDir)
    {
        var found = new List<OwnFile>();
        if (!Directory.Exists(dataDir))
        {
            return found;
        }
        foreach (var (name, what) in Names)
        {
            AddIfFile(found, Path.Combine(dataDir, name), what);
            foreach (string extra in Matching(dataDir, name + DamagedFile.Marker))
            {
                AddIfFile(found, extra, what + " (set aside as damaged)");
            }
            foreach (string extra in Matching(dataDir, name + ".tmp-"))
            {
                AddIfFile(found, extra, what + " (an unfinished write)");
            }
        }
        return found;
    }

    /// <summary>What the files are, for the question before the reset: one line per kind.</summary>
    public static IReadOnlyList<string> Describe(IReadOnlyList<OwnFile> files)
    {
        var lines = new List<string>();
        foreach (var group in files.GroupBy(f => f.What))
        {
            lines.Add($"{string.Join(", ", group.Select(f => Path.GetFileName(f.Path)))}: {group.Key}");
        }
        return lines;
    }

    /// <summary>Deletes the files; gives the ones it could not delete, with why.</summary>
    public static IReadOnlyList<string> Delete(IReadOnlyList<OwnFile> files)
    {
        var failed = new List<string>();
        foreach (var f in files)
        {
            try
            {
                File.Delete(f.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add($"{f.Path} ({e.Message})");
            }
        }
        return failed;
    }

    private static void AddIfFile(List<OwnFile> found, string path, string what)
    {
        if (File.Exists(path) || IsLink(path) && !Directory.Exists(path))
        {
            found.Add(new OwnFile(path, what));
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static List<string> Matching(string folder, string prefix)
    {
        var options = new EnumerationOptions { MatchType = MatchType.Simple, IgnoreInaccessible = true, RecurseSubdirectories = false };
        try
        {
            return Directory.EnumerateFiles(folder, prefix + "*", options)
                .Where(p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
