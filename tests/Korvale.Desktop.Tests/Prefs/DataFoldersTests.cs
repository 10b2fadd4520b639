/*
 * Checks where DataFolders.Resolve puts the game's data, cache, pictures, settings and log.
 * Resolve is given an override folder or null, a function that looks up environment variables, and
 * a function that answers for a named user folder. The tests pass in their own functions, so the
 * results depend neither on the real environment nor on the machine's folder settings.
 * EnsureCreated, which makes the folders, is tested apart from that.
 */
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class DataFoldersTests
{
    private const string Home = "/home/ada";

    /// <summary>
    /// A lookup over the given pairs. HOME falls back to the fixed home unless a pair sets it, and
    /// any other name not listed gives null, as an unset variable does.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.Where(v => v.Name == name).Select(v => v.Value).FirstOrDefault(name == "HOME" ? Home : null);

    [Fact]
    public void An_override_holds_everything_and_nothing_is_created()
    {
        using var folder = new TempFolder();
        string root = Path.Combine(folder.Path, "portable");
        int asked = 0;

        // The user folder lookup counts its calls and gives a path that must not turn up: with an
        // override, pictures go below the root and nobody is asked.
        var folders = DataFolders.Resolve(root, Environment(), _ => { asked++; return "/elsewhere"; });

        Assert.Equal(root, folders.DataDir);
        Assert.Equal(Path.Combine(root, "cache"), folders.CacheDir);
        Assert.Equal(Path.Combine(root, "pictures"), folders.PicturesDir);
        Assert.Equal(Path.Combine(root, "prefs.txt"), folders.PrefsFile);
        Assert.Equal(Path.Combine(root, "korvale.log"), folders.LogFile);
        Assert.Equal(0, asked);
        // Resolve only works out paths; creating the folders is left to a later call.
        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_current_folder()
    {
        var folders = DataFolders.Resolve("portable-data", Environment(), _ => null);

        Assert.Equal(Path.GetFullPath("portable-data"), folders.DataDir);
    }

    /// <summary>
    /// An unset, an empty and a relative value all lead to the default below the home folder; only
    /// an absolute path is used, with "korvale" added to it.
    /// </summary>
    [LinuxTheory]
    [InlineData(null, null, "/home/ada/.local/share/korvale", "/home/ada/.cache/korvale")]
    [InlineData("/xdg/data", "/xdg/cache", "/xdg/data/korvale", "/xdg/cache/korvale")]
    [InlineData("", "", "/home/ada/.local/share/korvale", "/home/ada/.cache/korvale")]
    [InlineData("relative/data", "relative/cache", "/home/ada/.local/share/korvale", "/home/ada/.cache/korvale")]
    public void Linux_follows_the_XDG_base_folders(string? dataHome, string? cacheHome, string dataDir, string cacheDir)
    {
        var variables = new List<(string, string)>();
        // Null leaves the variable out altogether, while "" sets it to empty, so the two cases
        // reach Resolve differently.
        if (dataHome != null)
        {
            variables.Add(("XDG_DATA_HOME", dataHome));
        }

        if (cacheHome != null)
        {
            variables.Add(("XDG_CACHE_HOME", cacheHome));
        }

        var folders = DataFolders.Resolve(null, Environment(variables.ToArray()), _ => null);

        Assert.Equal(dataDir, folders.DataDir);
        Assert.Equal(cacheDir, folders.CacheDir);
        Assert.Equal(dataDir + "/prefs.txt", folders.PrefsFile);
    }

    /// <summary>
    /// xdg-user-dir answers with the home folder itself when no pictures folder is set up, so that
    /// answer, with or without a final slash, must give the default, as must an empty or a relative
    /// one.
    /// </summary>
    [LinuxTheory]
    [InlineData("/home/ada/Bilder", "/home/ada/Bilder")]
    [InlineData(null, "/home/ada/Pictures")]
    [InlineData("", "/home/ada/Pictures")]
    [InlineData("/home/ada", "/home/ada/Pictures")]
    [InlineData("/home/ada/", "/home/ada/Pictures")]
    [InlineData("Pictures", "/home/ada/Pictures")]
    public void Linux_pictures_come_from_xdg_user_dir_when_it_names_a_real_folder(string? answer, string expected)
    {
        var asked = new List<string>();

        var folders = DataFolders.Resolve(null, Environment(), name => { asked.Add(name); return answer; });

        Assert.Empty(asked); // only asked when a picture is about to be saved
        Assert.Equal(expected, folders.PicturesDir);
        // Read a second time on purpose: the list below must still hold a single request, so the
        // first answer has to be kept.
        Assert.Equal(expected, folders.PicturesDir);
        Assert.Equal(new[] { "PICTURES" }, asked);
    }

    [Fact]
    public void EnsureCreated_makes_nested_folders_and_reports_failure_instead_of_throwing()
    {
        using var folder = new TempFolder();
        string nested = Path.Combine(folder.Path, "a", "b", "c");
        // A plain file standing where a parent folder would be needed makes creation fail for
        // certain in the check below.
        File.WriteAllText(folder.File("file"), "not a folder");

        Assert.True(DataFolders.EnsureCreated(nested));
        Assert.True(Directory.Exists(nested));
        // A folder that is already there counts as success, so callers may ask again.
        Assert.True(DataFolders.EnsureCreated(nested));
        Assert.False(DataFolders.EnsureCreated(Path.Combine(folder.File("file"), "sub")));
        Assert.False(DataFolders.EnsureCreated(""));
    }
}
