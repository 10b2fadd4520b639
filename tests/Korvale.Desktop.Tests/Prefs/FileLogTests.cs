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
        File.WriteAllText(LogPath + ".1", "an even older log");

        using var log = new FileLog(LogPath, _stderr);
        log.Line("fresh");

        long keptBefore = rotated ? 0 : size;
        Assert.Equal(rotated ? size : "an even older log".Length, new FileInfo(LogPath + ".1").Length);
        Assert.Matches(new Regex($"^\0{{{keptBefore}}}{Stamp}fresh\n$"), ReadShared(LogPath));
        Assert.Equal("fresh\n", _stderr.ToString());
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_standard_error_with_one_line_saying_so()
    {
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
    public void Without_a_file_the_log_is_standard_error_alone()
    {
        using var log = new FileLog(null, _stderr);
        log.Line("only here");

        Assert.Null(log.FilePath);
        Assert.Equal("only here\n", _stderr.ToString());
    }
}
