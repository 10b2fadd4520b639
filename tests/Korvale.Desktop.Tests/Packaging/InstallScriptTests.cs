/*
 * Runs the install and uninstall scripts through bash and compares FolderTree snapshots of the
 * prefix taken before and after. The release is a class fixture shared by the tests, so a test
 * takes a prefix of its own from NewPrefix and changes files there, not in the release. Install
 * and Uninstall go through Run, which returns the exit code and output for the test to judge. What
 * the uninstaller may remove depends on the list in lib/korvale/installed-files.txt, which is why
 * some tests alter that list or the folder that holds it.
 */
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>install.sh and uninstall.sh on a release folder, into prefixes with spaces in their
/// paths, as a player would run them.</summary>
public sealed class InstallScriptTests(ReleaseFolder release, ITestOutputHelper output) : IClassFixture<ReleaseFolder>
{
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    private const string DesktopEntry = "share/applications/" + PackagingFiles.AppId + ".desktop";

    /// <summary>
    /// Six hex digits of a fresh GUID keep prefixes apart inside the shared work folder. The path
    /// is returned without being created, so a test can also start from a prefix that does not
    /// exist.
    /// </summary>
    private string NewPrefix(string name) => Path.Combine(release.Work, name + " " + Guid.NewGuid().ToString("N")[..6]);

    private ScriptRun Install(string prefix) => Run(release.InstallScript, "--prefix", prefix);

    private ScriptRun Uninstall(string prefix) => Run(release.UninstallScript, "--prefix", prefix);

    /// <summary>
    /// Does not check the exit code, because several tests expect a refusal; the result goes to the
    /// test output so that a failed run can be read there.
    /// </summary>
    private ScriptRun Run(string script, params string[] args)
    {
        var r = ScriptRun.Bash(script, args);
        output.WriteLine($"{Path.GetFileName(script)} {string.Join(' ', args)}: {r}");
        return r;
    }

    /// <summary>
    /// Creates missing parent folders and replaces a file that is already there.
    /// </summary>
    private static void Put(string prefix, string rel, string text)
    {
        string path = Path.Combine(prefix, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [ReleaseFact]
    public void The_release_holds_the_icons_at_each_size_and_a_tarball()
    {
        foreach (int size in IconSizes)
        {
            var png = PngHeader.Read(Path.Combine(release.Root, $"share/icons/hicolor/{size}x{size}/apps/{PackagingFiles.AppId}.png"));
            Assert.Equal((size, size, PngHeader.Rgba), (png.Width, png.Height, png.ColourType));
        }
        // The tarball lies beside the release folder under the same name, and its entries start
        // with that folder's name.
        Assert.True(File.Exists(release.Root + ".tar.gz"));
        var listing = ScriptRun.Start("tar", ["-tzf", release.Root + ".tar.gz"]);
        string name = Path.GetFileName(release.Root);
        Assert.Contains($"{name}/install.sh", listing.Stdout.Split('\n'));
        Assert.Contains($"{name}/LICENSE", listing.Stdout.Split('\n'));
        Assert.Contains($"{name}/app/korvale", listing.Stdout.Split('\n'));
    }

    [ReleaseFact]
    public void Install_lays_out_a_working_launcher_and_uninstall_leaves_only_what_was_there()
    {
        string prefix = NewPrefix("home prefix");
        // What the player had before: another program's entry and launcher, and the game's own
        // data folder, which lives beside the installation in share/.
        Put(prefix, "share/applications/other.desktop", "[Desktop Entry]\nName=Other\n");
        Put(prefix, "bin/other", "#!/bin/sh\n");
        Put(prefix, "share/korvale/prefs.txt", "best=12\n");
        // Taken after the player's files are in place and before the installation, since this is
        // the state that uninstalling has to restore.
        var before = FolderTree.Of(prefix);

        Assert.Equal(0, Install(prefix).ExitCode);
        string launcher = Path.Combine(prefix, "bin", "korvale");
        // The link is relative and resolves from bin, so it leads to lib/korvale/korvale under the
        // same prefix.
        Assert.Equal("../lib/korvale/korvale", new FileInfo(launcher).LinkTarget);
        foreach (int size in IconSizes)
        {
            Assert.Equal(size, PngHeader.Read(Path.Combine(prefix, $"share/icons/hicolor/{size}x{size}/apps/{PackagingFiles.AppId}.png")).Width);
        }
        Assert.True(File.Exists(Path.Combine(prefix, $"share/metainfo/{PackagingFiles.AppId}.metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(prefix, "lib/korvale/uninstall.sh")));
        Assert.Equal(File.ReadAllText(PackagingFiles.License), File.ReadAllText(Path.Combine(prefix, "lib/korvale/LICENSE")));
        var entry = File.ReadAllLines(Path.Combine(prefix, DesktopEntry));
        // The prefix contains spaces, so the path in Exec needs quotes to stay one argument;
        // TryExec holds a plain path and takes none.
        Assert.Contains($"Exec=\"{launcher}\"", entry);
        Assert.Contains($"TryExec={launcher}", entry);
        Assert.Contains("Icon=" + PackagingFiles.AppId, entry);

        // Starts the game through the link, which shows that the copied files are complete enough
        // to run.
        var version = ScriptRun.Start(launcher, ["--version"]);
        Assert.Equal((0, $"korvale {BuildVersion.Text}"), (version.ExitCode, version.Stdout.Trim()));

        // Again: the same installation, not a second one or an error.
        var installed = FolderTree.Of(prefix);
        Assert.Equal(0, Install(prefix).ExitCode);
        // Snapshots include file lengths, so a list of installed files that had grown by repeated
        // entries would show up here too.
        Assert.Equal(installed, FolderTree.Of(prefix));

        Assert.Equal(0, Uninstall(prefix).ExitCode);
        Assert.Equal(before, FolderTree.Of(prefix));
        Assert.Equal("best=12\n", File.ReadAllText(Path.Combine(prefix, "share/korvale/prefs.txt")));
        // Uninstalling where nothing is installed any more succeeds and changes nothing.
        Assert.Equal(0, Uninstall(prefix).ExitCode);
        Assert.Equal(before, FolderTree.Of(prefix));
    }

    [ReleaseFact]
    public void A_prefix_the_installation_made_goes_with_it_and_the_copied_uninstaller_finds_it()
    {
        string prefix = NewPrefix("new prefix");
        Assert.Equal(0, Install(prefix).ExitCode);
        // Run without --prefix, so the copy has to find the prefix by itself, and it lies inside
        // the very folder that must be gone afterwards.
        Assert.Equal(0, Run(Path.Combine(prefix, "lib/korvale/uninstall.sh")).ExitCode);
        Assert.False(Directory.Exists(prefix), string.Join('\n', FolderTree.Of(prefix)));
    }

    [ReleaseFact]
    public void A_file_in_the_way_stops_the_installation_before_it_changes_anything()
    {
        string prefix = NewPrefix("taken prefix");
        Put(prefix, "bin/korvale", "#!/bin/sh\necho another korvale\n");
        var before = FolderTree.Of(prefix);
        var r = Install(prefix);
        // A refusal exits with 1 and names the blocking file, so the player can tell what to move.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(Path.Combine(prefix, "bin/korvale"), r.Stderr);
        Assert.Equal(before, FolderTree.Of(prefix));
    }

    [ReleaseFact]
    public void Uninstall_keeps_files_added_among_the_installed_ones()
    {
        string prefix = NewPrefix("added prefix");
        Assert.Equal(0, Install(prefix).ExitCode);
        Put(prefix, "lib/korvale/notes.txt", "mine\n");
        Put(prefix, "share/icons/hicolor/48x48/apps/other.png", "not a png\n");
        Assert.Equal(0, Uninstall(prefix).ExitCode);
        // The folders left are just those leading to the two added files; bin and
        // share/applications are gone. The lengths are those of the texts written above, 5 bytes
        // for "mine" and 10 for "not a png", line ends included.
        Assert.Equal(
            [
                "d lib", "d lib/korvale", "d share", "d share/icons", "d share/icons/hicolor",
                "d share/icons/hicolor/48x48", "d share/icons/hicolor/48x48/apps",
                "f lib/korvale/notes.txt (5 bytes)", "f share/icons/hicolor/48x48/apps/other.png (10 bytes)",
            ],
            FolderTree.Of(prefix));
    }

    [ReleaseFact]
    public void A_manifest_that_names_a_path_outside_the_installation_removes_nothing()
    {
        string prefix = NewPrefix("tampered prefix");
        Assert.Equal(0, Install(prefix).ExitCode);
        string outside = Path.Combine(release.Work, "outside " + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(outside, "keep\n");
        // An entry is "f " and a path relative to the prefix. From share, the first ".." leads to
        // the prefix and the second to the work folder, where the outside file lies, so the entry
        // names a real file that could be deleted.
        File.AppendAllText(Path.Combine(prefix, "lib/korvale/installed-files.txt"), $"f share/../../{Path.GetFileName(outside)}\n");
        var installed = FolderTree.Of(prefix);
        var r = Uninstall(prefix);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("nothing was removed", r.Stderr);
        Assert.True(File.Exists(outside));
        // The entire installation must still be there: the bad entry comes last in the list, so
        // removing files while reading it would already have deleted the earlier ones.
        Assert.Equal(installed, FolderTree.Of(prefix));
    }

    [ReleaseFact]
    public void An_installed_folder_replaced_by_a_link_removes_nothing_through_it()
    {
        string prefix = NewPrefix("linked prefix");
        Assert.Equal(0, Install(prefix).ExitCode);
        string elsewhere = Path.Combine(release.Work, "elsewhere " + Guid.NewGuid().ToString("N")[..6]);
        string lib = Path.Combine(prefix, "lib/korvale");
        // The files move intact and a link takes the folder's old name, so the listed paths still
        // resolve, but through the link to a place outside the prefix.
        Directory.Move(lib, elsewhere);
        File.CreateSymbolicLink(lib, elsewhere);
        var kept = FolderTree.Of(elsewhere);
        var r = Uninstall(prefix);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("nothing was removed", r.Stderr);
        // Compares the link's target folder, where a deletion made through the link would show.
        Assert.Equal(kept, FolderTree.Of(elsewhere));
    }

    [ReleaseFact]
    public void A_file_in_the_way_of_a_reinstall_leaves_the_earlier_installation_as_it_was()
    {
        string prefix = NewPrefix("reinstall prefix");
        Assert.Equal(0, Install(prefix).ExitCode);
        // The metadata file becomes one the installation did not list: the player's own.
        string manifest = Path.Combine(prefix, "lib/korvale/installed-files.txt");
        string metainfo = $"share/metainfo/{PackagingFiles.AppId}.metainfo.xml";
        // Drops the file's "f " line and leaves the file on disk, so the installer can no longer
        // count it as its own.
        File.WriteAllLines(manifest, File.ReadAllLines(manifest).Where(l => l != "f " + metainfo));
        // Taken after the list was edited, because its shorter length is part of the snapshot.
        var before = FolderTree.Of(prefix);
        var r = Install(prefix);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(Path.Combine(prefix, metainfo), r.Stderr);
        // Equal trees show that the refusal came before any installed file was replaced by one of
        // another length, added or removed.
        Assert.Equal(before, FolderTree.Of(prefix));
    }
}
