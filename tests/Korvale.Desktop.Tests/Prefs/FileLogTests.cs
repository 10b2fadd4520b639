/*
 * Runs FileLog against a real file in a temporary folder, with a StringWriter standing in for
 * standard error. xUnit builds a new instance for each test case, so the folder and the captured
 * output are not shared between cases. A test opens the log, writes lines and compares both
 * outputs; while the log is still open its file is read through ReadShared, and after disposal
 * with the ordinary File methods.
 */
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class FileLogTests : IDisposable
{
    private const string Stamp = @"\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}[+-]\d{2}:\d{2} ";

    private readonly TempFolder _folder = new();
    private readonly StringWriter _stderr = new() { NewLine = "\n" };

    private string LogPath => _folder.File("korvale.log");

    public void Dispose() => _folder.Dispose();

    /// <summary>The file as another process sees it while the log is still open.</summary>
    private static string ReadShared(string path)
    {
        // The log still holds the file open for writing, and on Windows an open that does not
        // share writing would fail here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Each_line_reaches_standard_error_as_is_and_the_file_with_a_time_at_once()
    {
        using var log = new FileLog(LogPath, _stderr);

        log.Line("audio: no sound device, playing silently");
        log.Line("prefs: two\nlines");

        Assert.Equal("audio: no sound device, playing silently\nprefs: two\nlines\n", _stderr.ToString());
        Assert.Equal(LogPath, log.FilePath);
        // Standard error gets the two-line text untouched, while the file stamps each of its
        // lines. Reading before the log is disposed means that text still held in a buffer would
        // fail the match.
        Assert.Matches(new Regex($"^{Stamp}audio: no sound device, playing silently\n{Stamp}prefs: two\n{Stamp}lines\n$"), ReadShared(LogPath));
    }

    [Fact]
    public void A_new_log_appends_to_the_file_and_creates_its_folder()
    {
        string path = Path.Combine(_folder.Path, "data", "korvale.log");
        using (var first = new FileLog(path, _stderr))
        {
            first.Line("first launch");
        }

        using (var second = new FileLog(path, _stderr))
        {
            second.Line("second launch");
        }

        Assert.Matches(new Regex($"^{Stamp}first launch\n{Stamp}second launch\n$"), File.ReadAllText(path));
    }

    [Theory]
    [InlineData(FileLog.RotateAtBytes, false)]
    [InlineData(FileLog.RotateAtBytes + 1, true)]
    public void A_file_over_one_mebibyte_at_start_becomes_the_single_old_log(long size, bool rotated)
    {
        File.WriteAllBytes(LogPath, new byte[size]);
        // Seeded so that both outcomes show: a rotation replaces this text, and a file of exactly
        // the limit leaves its 17 bytes alone.
        File.WriteAllText(LogPath + ".1", "an even older log");

        using var log = new FileLog(LogPath, _stderr);
        log.Line("fresh");

        long keptBefore = rotated ? 0 : size;
        Assert.Equal(rotated ? size : "an even older log".Length, new FileInfo(LogPath + ".1").Length);
        // The braces produce a repeat count: {0} after a rotation, so only the new line may be
        // present, or {size} when the old zero bytes must still precede it.
        Assert.Matches(new Regex($"^\0{{{keptBefore}}}{Stamp}fresh\n$"), ReadShared(LogPath));
        Assert.Equal("fresh\n", _stderr.ToString());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_standard_error_with_one_line_saying_so()
    {
        // A plain file in the folder's place makes opening fail even for root, whom permission
        // bits would not stop.
        File.WriteAllText(_folder.File("data"), "a file where the data folder should be");
        string path = Path.Combine(_folder.File("data"), "korvale.log");

        using var log = new FileLog(path, _stderr);
        log.Line("one");
        log.Line("two");

        Assert.Null(log.FilePath);
        string[] lines = _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains(path, lines[0]);
        Assert.Contains("standard error only", lines[0]);
        Assert.Equal(new[] { "one", "two" }, lines[1..]);
    }

    [Fact]
    public void A_long_session_rotates_as_it_goes_and_keeps_every_line_of_the_last_two_files()
    {
        // At about 59 bytes a line this comes to some 3.5 million bytes, enough to pass a
        // one-mebibyte limit more than once.
        const int lines = 60_000;
        using (var log = new FileLog(LogPath, new StringWriter()))
        {
            for (int i = 1; i <= lines; i++)
            {
                log.Line($"line {i} of a long session");
            }
        }

        string[] old = File.ReadAllLines(LogPath + ".1"), current = File.ReadAllLines(LogPath);
        int longest = old.Concat(current).Max(l => l.Length + 1);
        // A file may pass the limit by at most the line that crossed it; the added 1 in longest
        // counts the line break.
        Assert.InRange(new FileInfo(LogPath).Length, 1, FileLog.RotateAtBytes + longest);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, FileLog.RotateAtBytes, FileLog.RotateAtBytes + longest);
        // The number is the third word, after the time and "line". If 20,000 lines were kept, they
        // must run from 40,001 to 60,000 without a gap or repeat across the two files.
        int[] numbers = old.Concat(current).Select(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(lines - numbers.Length + 1, numbers.Length), numbers);
    }

    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_symbolic_link_in_place_of_the_file_is_not_followed(bool targetExists)
    {
        using var outside = new TempFolder();
        string target = outside.File("elsewhere.txt");
        if (targetExists)
        {
            File.WriteAllText(target, "someone else's file\n");
        }
        File.CreateSymbolicLink(LogPath, target);

        using (var log = new FileLog(LogPath, _stderr))
        {
            log.Line("one");
            log.Line("two");
            Assert.Null(log.FilePath);
        }

        // With a dangling link, opening for writing could have created the target, so it must
        // still be missing.
        Assert.Equal(targetExists, File.Exists(target));
        if (targetExists)
        {
            Assert.Equal("someone else's file\n", File.ReadAllText(target));
        }
        Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
        string[] said = _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("symbolic link", said[0]);
        Assert.Contains("standard error only", said[0]);
        Assert.Equal(new[] { "one", "two" }, said[1..]);
    }

    [LinuxTheory]
    [InlineData(null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [SupportedOSPlatform("linux")]
    public void The_file_and_its_successor_are_for_the_owner_alone(UnixFileMode? existing)
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (existing is UnixFileMode mode)
        {
            // One byte under the limit, so opening keeps the file and the lines below push it
            // over; with no file at the start they are too few to rotate.
            File.WriteAllBytes(LogPath, new byte[FileLog.RotateAtBytes - 1]);
            File.SetUnixFileMode(LogPath, mode);
        }

        using var log = new FileLog(LogPath, _stderr);
        log.Line("first");
        Assert.Equal(ownerOnly, File.GetUnixFileMode(LogPath));

        log.Line(new string('x', 100));
        log.Line("after the rotation");
        Assert.Equal(existing != null, File.Exists(LogPath + ".1"));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(LogPath));
    }

    [Fact]
    public void Without_a_file_the_log_is_standard_error_alone()
    {
        using var log = new FileLog(null, _stderr);
        log.Line("only here");

        Assert.Null(log.FilePath);
        Assert.Equal("only here\n", _stderr.ToString());
    }
}
