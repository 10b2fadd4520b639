/*
 * Reads the two metadata files as plain XML and keys, with no outside tool, and compares them with
 * values held elsewhere: the app id, the build version, the LICENSE text and the window title.
 * Each test loads its file afresh, so the tests share no state. A change to one of those values
 * must be made in the metadata too, or a test here fails.
 */
using System.Xml.Linq;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>The desktop entry and the AppStream metadata in packaging/linux: well formed, and
/// naming the game's own ids, version, window and addresses.</summary>
public sealed class ReleaseMetadataTests
{
    /// <summary>
    /// A bare file name, since the launchable element must hold exactly this text;
    /// PackagingFiles.File turns it into a path where the file is read.
    /// </summary>
    private static readonly string EntryFile = PackagingFiles.AppId + ".desktop";

    private static XElement Component() =>
        XDocument.Load(PackagingFiles.File(PackagingFiles.AppId + ".metainfo.xml"), LoadOptions.SetLineInfo).Root!;

    [Fact]
    public void The_metainfo_is_a_desktop_application_under_the_games_id()
    {
        var c = Component();
        Assert.Equal("component", c.Name.LocalName);
        Assert.Equal("desktop-application", (string?)c.Attribute("type"));
        Assert.Equal(PackagingFiles.AppId, (string?)c.Element("id"));
        Assert.Equal("Korvale", (string?)c.Element("name"));
        foreach (string required in new[] { "summary", "metadata_license", "project_license" })
        {
            // The cast gives null for a missing element, so one check covers a missing, an empty
            // and a blank one.
            Assert.False(string.IsNullOrWhiteSpace((string?)c.Element(required)), $"<{required}> is missing or empty");
        }
        Assert.NotEmpty(c.Element("description")!.Elements("p"));
        var launchable = Assert.Single(c.Elements("launchable"));
        Assert.Equal(("desktop-id", EntryFile), ((string?)launchable.Attribute("type"), launchable.Value));
        // The id was compared as text above; this also makes sure that a file of that name exists.
        Assert.True(File.Exists(PackagingFiles.File(launchable.Value)), $"the launchable {launchable.Value} is not in packaging/linux");
        // The icon name is read from the desktop entry, not written out here, so the two files
        // cannot drift apart.
        Assert.Equal(DesktopEntryFile.Read(PackagingFiles.File(EntryFile))["Icon"], (string?)c.Element("icon"));
        Assert.Equal("korvale", (string?)c.Element("provides")?.Element("binary"));
    }

    [Fact]
    public void The_metainfos_licences_are_the_ones_the_shipped_LICENSE_gives()
    {
        var c = Component();
        string license = File.ReadAllText(PackagingFiles.License);
        // The line break at the end makes the identifier match whole: without it, a licence
        // "X-1.0" would also be found in a line that gives "X-1.0-only".
        Assert.Contains("SPDX-License-Identifier: " + (string?)c.Element("project_license") + "\n", license, StringComparison.Ordinal);
        // Software centres may copy and show the metadata only under a permissive licence.
        Assert.Equal("CC0-1.0", (string?)c.Element("metadata_license"));
        Assert.Contains(PackagingFiles.AppId + ".metainfo.xml", license, StringComparison.Ordinal);
        Assert.Contains("is under CC0-1.0", license, StringComparison.Ordinal);
    }

    [Fact]
    public void The_metainfos_newest_release_is_the_builds_version()
    {
        var versions = Component().Element("releases")!.Elements("release").Select(r => (string?)r.Attribute("version")).ToList();
        Assert.NotEmpty(versions);
        // The first release element in document order counts as the newest, so a new version must
        // be added at the top of the list.
        Assert.Equal(BuildVersion.Text, versions[0]);
    }

    [Fact]
    public void Every_address_in_the_metainfo_is_korvales_own()
    {
        // Elements are picked by local name at any depth, so images nested in other elements are
        // checked too.
        var addresses = Component().Descendants().Where(e => e.Name.LocalName is "url" or "image").Select(e => e.Value.Trim()).ToList();
        // Assert.All passes on an empty list, so without this line a file with no addresses would
        // pass.
        Assert.NotEmpty(addresses);
        Assert.All(addresses, a => Assert.StartsWith("https://korvale.example/", a, StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_entry_launches_korvale_as_a_game_and_matches_its_window()
    {
        var keys = DesktopEntryFile.Read(PackagingFiles.File(EntryFile));
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Korvale", keys["Name"]);
        Assert.Equal("korvale", keys["Exec"]);
        Assert.Equal(PackagingFiles.AppId, keys["Icon"]);
        Assert.Equal("Game;ArcadeGame;", keys["Categories"]);
        // Docks tie the running window to its entry by the window's class, which raylib sets
        // from the window title.
        Assert.Equal(WindowHost.Title, keys["StartupWMClass"]);
    }
}
