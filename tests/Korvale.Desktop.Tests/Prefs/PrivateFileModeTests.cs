/*
 * Checks permission bits on disk after real work: one test runs the game in a child process under
 * umask 000, the other calls DesktopFileWriter inside the test process. Both end in AssertMode,
 * which demands the exact mode and reports a mismatch in octal.
 */
using System.Runtime.Versioning;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Share;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Prefs;

/// <summary>
/// What the game creates is the user's alone, whatever the umask: folders 0700, files 0600.
/// Without that, a umask of 000 leaves the settings and scores writable by every user.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class PrivateFileModeTests : IDisposable
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>
    /// Inside this class the name hides System.IO.FileMode.
    /// </summary>
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [UnixFact]
    public void Under_umask_000_the_data_folder_is_0700_and_every_file_the_game_makes_in_it_0600()
    {
        string parent = _folder.File("new");
        string data = Path.Combine(parent, "data");

        // A umask belongs to a process, so setting it for the child leaves the tests' own
        // unchanged.
        var r = KorvaleProcess.RunWithUmask("000", ["--headless", "--demo", "--online", "--seed", "2", "--seconds", "300", "--data-dir", data], timeoutMs: 60_000);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        AssertMode(FolderMode, parent);
        AssertMode(FolderMode, data);
        // Without this, a session that wrote nothing would pass the loop below, which checks only
        // what it finds.
        foreach (string made in new[] { "prefs.txt", "leaderboard.db", LocalAppEvents.FileName, DataFolderLock.FileName, "korvale.log" })
        {
            Assert.True(File.Exists(Path.Combine(data, made)), $"the session made no {made}");
        }

        // Takes whatever the session left, so a file newly added to the game is checked without
        // being named above.
        foreach (string entry in Directory.GetFileSystemEntries(data))
        {
            AssertMode(Directory.Exists(entry) ? FolderMode : FileMode, entry);
        }
    }

    /// <summary>Run under the test process's own umask (usually 022, which leaves 0644 and 0755).</summary>
    [UnixFact]
    public void The_share_image_and_the_cache_folders_made_for_it_are_private()
    {
        string cache = Path.Combine(_folder.File("cache"), "korvale");
        string image = Path.Combine(cache, "shared img.png");

        Assert.True(new DesktopFileWriter().TryWriteAllBytes(image, [1, 2, 3], out string? error), error);

        AssertMode(FileMode, image);
        AssertMode(FolderMode, cache);
        AssertMode(FolderMode, _folder.File("cache"));
    }

    private static void AssertMode(UnixFileMode expected, string path)
    {
        UnixFileMode actual = File.GetUnixFileMode(path);
        Assert.True(actual == expected, $"{path} is {Octal(actual)}, not {Octal(expected)}");
    }

    /// <summary>
    /// Owner read and write is 384 in decimal, 600 in octal, and is padded to 0600.
    /// </summary>
    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
