/*
 * Creates real files in temporary folders, passes what DataReset.Find returns straight to
 * DataReset.Delete, and then looks at the disk. One test fills a folder from two lists of names,
 * those that must go and those that must stay; the other puts symbolic links where the game's
 * files would be. Delete is expected to return an empty result in both.
 */
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Settings;

/// <summary>"Reset all data" finds exactly the game's own files and deletes only those.</summary>
public sealed class DataResetTests
{
    /// <summary>
    /// Besides the plain names these cover copies marked as damaged, with and without a trailing
    /// counter, and a temporary file ending in a number.
    /// </summary>
    private static readonly string[] Ours =
    [
        "prefs.txt", "settings.txt", "leaderboard.db", "leaderboard.db-journal", "korvale.log", "korvale.log.1", "app-events.log",
        "prefs.txt.damaged-20240101-120000", "leaderboard.db.damaged-20240101-120000-2", "settings.txt.tmp-4242",
    ];

    /// <summary>
    /// Near misses that must survive: another suffix, another letter case, a higher log number,
    /// files in subfolders, and a folder whose own name starts like a damaged copy.
    /// </summary>
    private static readonly string[] Theirs =
    [
        "korvale.lock", "notes.txt", "prefs.txt.bak", "Prefs.txt", "leaderboard.db.old", "korvale.log.2", "cache/shared img.png",
        "pictures/korvale.png", "recordings/run-20240101-120000-45.kvrec", "prefs.txt.damaged-folder/inside.txt",
    ];

    [Fact]
    public void Only_the_games_own_files_are_named_and_deleted()
    {
        using var dir = new TempDir();
        foreach (string name in Ours.Concat(Theirs))
        {
            string path = dir.File(name);
            // Names with a slash need their folder first; for plain names this is the existing
            // temporary folder and the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, name);
        }

        var found = DataReset.Find(dir.Path);
        // Both sides are sorted, so the order Find returns is not checked, but one missing or
        // extra path fails.
        Assert.Equal(Ours.Select(dir.File).Order(StringComparer.Ordinal), found.Select(f => f.Path).Order(StringComparer.Ordinal));
        var lines = DataReset.Describe(found);
        Assert.Contains("prefs.txt: settings and best score", lines);
        Assert.Contains(lines, l => l.StartsWith("leaderboard.db, leaderboard.db-journal: ", StringComparison.Ordinal));

        Assert.Empty(DataReset.Delete(found));
        foreach (string name in Ours)
        {
            Assert.False(File.Exists(dir.File(name)), name);
        }
        foreach (string name in Theirs)
        {
            Assert.True(File.Exists(dir.File(name)), name);
        }
        Assert.Empty(DataReset.Find(dir.Path));
    }

    [UnixFact]
    public void A_link_in_place_of_a_file_is_removed_and_what_it_points_to_is_kept()
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        string target = elsewhere.File("precious.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(dir.File("prefs.txt"), target);
        Directory.CreateDirectory(elsewhere.File("folder"));
        File.WriteAllText(elsewhere.File("folder/inside.txt"), "keep me too");
        // A link to a folder under a game file's name: Find must leave it out, so only prefs.txt
        // is listed below.
        Directory.CreateSymbolicLink(dir.File("leaderboard.db"), elsewhere.File("folder"));

        var found = DataReset.Find(dir.Path);
        Assert.Equal([dir.File("prefs.txt")], found.Select(f => f.Path));
        Assert.Empty(DataReset.Delete(found));
        // File.Exists follows links and the target still exists, so false here means the link
        // itself is gone.
        Assert.False(File.Exists(dir.File("prefs.txt")));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.True(File.Exists(elsewhere.File("folder/inside.txt")));
        Assert.True(Directory.Exists(dir.File("leaderboard.db")));
    }
}
