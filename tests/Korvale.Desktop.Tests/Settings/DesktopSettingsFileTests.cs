/*
 * Drives DesktopSettings through real files in a temporary folder: values are set or a file is
 * written by hand, then Open reads it and the properties, the log and the folder are checked. Two
 * kinds of bad input are kept apart. A well-formed file with an unacceptable value gives that
 * setting's default and logs nothing, while a file that fails as a whole is moved aside with one
 * log line. Signed builds the files that must pass the checksum.
 */
using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Settings;

/// <summary>settings.txt: beside prefs.txt, its own header, round trips, bad values and damage.</summary>
public sealed class DesktopSettingsFileTests
{
    [Fact]
    public void Every_setting_comes_back_at_the_next_open_and_prefs_txt_is_not_touched()
    {
        using var dir = new TempDir();
        var log = new List<string>();
        var s = DesktopSettings.Open(dir.Path, log.Add);
        // The negative x must survive the round trip, as a window may lie left of the main screen.
        s.Window = new ScreenArea(-120, 64, 800, 1100);
        s.FullScreen = true;
        s.MusicVolume = 40;
        s.FrameCap = FrameCap.Fps120;

        // No save call comes before this second Open, so each setter must have written the file by
        // itself.
        var again = DesktopSettings.Open(dir.Path, log.Add);
        Assert.Equal(new ScreenArea(-120, 64, 800, 1100), again.Window);
        Assert.True(again.FullScreen);
        Assert.Equal(40, again.MusicVolume);
        Assert.Equal(FrameCap.Fps120, again.FrameCap);
        Assert.False(File.Exists(dir.File("prefs.txt")));
        string text = File.ReadAllText(dir.File(DesktopSettings.FileName));
        Assert.StartsWith(DesktopSettings.Header + "\n", text, StringComparison.Ordinal);
        Assert.Contains("window.width=800\n", text, StringComparison.Ordinal);
        Assert.Empty(log);
        // File.GetUnixFileMode is not supported on Windows; elsewhere only the owner may read or
        // write the file.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File(DesktopSettings.FileName)));
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
    }

    [Fact]
    public void A_fresh_folder_reads_as_the_defaults()
    {
        using var dir = new TempDir();
        var s = DesktopSettings.Open(dir.Path, _ => { });
        Assert.Null(s.Window);
        Assert.False(s.FullScreen);
        Assert.Equal(100, s.MusicVolume);
        Assert.Equal(FrameCap.VSync, s.FrameCap);
    }

    [Theory]
    [InlineData("music.volume=300\n", "volume")]
    [InlineData("music.volume=-5\n", "volume")]
    [InlineData("frame.cap=75\n", "cap")]
    [InlineData("window.x=10\nwindow.y=10\nwindow.width=0\nwindow.height=600\n", "window")]
    [InlineData("window.x=10\nwindow.y=10\nwindow.width=800\nwindow.height=99999\n", "window")]
    [InlineData("window.x=10\nwindow.y=10\nwindow.width=800\n", "window")]
    [InlineData("window.x=-2000000\nwindow.y=10\nwindow.width=800\nwindow.height=600\n", "window")]
    public void A_value_no_version_wrote_reads_as_its_default(string lines, string which)
    {
        using var dir = new TempDir();
        // Signing gives the file a valid checksum, so only the value itself can be at fault and
        // the log must stay empty.
        File.WriteAllBytes(dir.File(DesktopSettings.FileName), Signed(DesktopSettings.Header + "\n" + lines));
        var log = new List<string>();
        var s = DesktopSettings.Open(dir.Path, log.Add);
        Assert.Empty(log);
        switch (which)
        {
            case "volume":
                Assert.Equal(100, s.MusicVolume);
                break;
            case "cap":
                Assert.Equal(FrameCap.VSync, s.FrameCap);
                break;
            default:
                // The four window numbers stand or fall together: a width of 0, or a missing
                // height, drops the good x and y as well.
                Assert.Null(s.Window);
                break;
        }
    }

    [Theory]
    [InlineData("korvale-settings 1\nmusic.volume=40\nend 00000000\n")]
    [InlineData("korvale-prefs 1\n")]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_defaults_hold(string content)
    {
        using var dir = new TempDir();
        string path = dir.File(DesktopSettings.FileName);
        // The file with the prefs header is signed, so its header alone makes it damaged. Its
        // volume of 40 must not be picked up, hence the 100 expected below.
        byte[] bytes = content == "korvale-prefs 1\n" ? Signed(content + "music.volume=40\n") : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        var log = new List<string>();
        var s = DesktopSettings.Open(dir.Path, log.Add);
        Assert.Equal(100, s.MusicVolume);
        string line = Assert.Single(log);
        Assert.StartsWith("settings: " + path, line, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(dir.Path, DesktopSettings.FileName + DamagedFile.Marker + "*"));
        // The copy set aside keeps the damaged bytes exactly, so nothing the player had is lost.
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // Setting the damaged file aside must leave the settings writable: 30 goes into a new file
        // that opens normally.
        s.MusicVolume = 30;
        Assert.Equal(30, DesktopSettings.Open(dir.Path, log.Add).MusicVolume);
    }

    /// <summary>
    /// Appends the closing line: "end " and the CRC-32 of all bytes before it, as eight lower-case
    /// hex digits. The body must end in a newline, or the closing line would run on from the last
    /// setting.
    /// </summary>
    private static byte[] Signed(string body)
    {
        byte[] b = Encoding.UTF8.GetBytes(body);
        return [.. b, .. Encoding.ASCII.GetBytes($"end {System.IO.Hashing.Crc32.HashToUInt32(b):x8}\n")];
    }
}
