/*
 * Runs the built game as a child process and checks how it bounds the reading of an input script,
 * judging by exit code, output and elapsed time. Play starts a five-frame headless run on a given
 * path. ScriptOf makes regular files of an exact size, while the Linux tests pass a device or a
 * named pipe made by Posix.MakeFifo. A refusal shows as exit 2 with a single line on standard
 * error.
 */
using System.Diagnostics;
using System.Text;
using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Cli;

/// <summary>The built korvale reading <c>--input-script</c> from sources of every size and kind:
/// it reads no more than its limit and waits no longer than its time limit.</summary>
public sealed class InputScriptLimitTests : IDisposable
{
    private const int ProcessLimitMs = 30_000;

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private KorvaleProcess.Result Play(string script) =>
        KorvaleProcess.Run(["--headless", "--frames", "5", "--input-script", script, "--data-dir", _dir.File("data")], timeoutMs: ProcessLimitMs);

    /// <summary>Valid events padded with a comment to exactly <paramref name="bytes"/> bytes.</summary>
    private string ScriptOf(int bytes)
    {
        // Plain ASCII, so text.Length in characters equals the size in bytes on disk.
        const string line = "1 move 100 100\n";
        var text = new StringBuilder(bytes);
        // The 2 keeps room for the '#' and the last newline. For 4,194,304 bytes, 279,620 lines of
        // 15 bytes make 4,194,300, which leaves two 'x'; one byte more leaves three. With bytes
        // below 2 the padding would be negative and Append would throw.
        while (text.Length + line.Length + 2 <= bytes)
        {
            text.Append(line);
        }
        int padding = bytes - text.Length - 2;
        text.Append('#').Append('x', padding).Append('\n');
        string path = _dir.File("input.txt");
        File.WriteAllText(path, text.ToString());
        Assert.Equal(bytes, new FileInfo(path).Length);
        return path;
    }

    [Theory]
    [InlineData((4 * 1024 * 1024), 0)]
    [InlineData((4 * 1024 * 1024) + 1, 2)]
    public void A_script_is_played_up_to_4_MiB_and_refused_beyond(int bytes, int exitCode)
    {
        var r = Play(ScriptOf(bytes));

        Assert.Equal(exitCode, r.ExitCode);
        if (exitCode == 2)
        {
            string line = Assert.Single(r.StderrLines);
            Assert.Contains("--input-script", line);
            Assert.Contains("4 MiB", line);
            Assert.Equal("", r.Stdout);
        }
        else
        {
            Assert.StartsWith("frames 5 in", r.Stdout);
        }
    }

    [LinuxTheory]
    [InlineData("/dev/zero", "larger than 4 MiB")]
    [InlineData("fifo", "within 5 s")]
    public void An_endless_or_silent_source_ends_at_once_with_exit_2(string source, string said)
    {
        string path = source;
        if (source == "fifo")
        {
            // Nobody ever opens it for writing: opening it to read blocks for good.
            path = _dir.File("silent.fifo");
            Posix.MakeFifo(path);
        }

        var clock = Stopwatch.StartNew();
        var r = Play(path);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(said, Assert.Single(r.StderrLines));
        // The clock includes the start of the process, so the bound lies well above the 5 s named
        // in the message.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"took {clock.Elapsed}");
    }

    [LinuxTheory]
    [InlineData("1 down 100 100\n3 move 120 140\n5 up 120 140\n", 0)]
    [InlineData("1 down 100 100\n2 hop 110 100\n", 2)]
    public void A_fifo_written_and_closed_reads_like_a_file(string script, int exitCode)
    {
        string path = _dir.File("script.fifo");
        Posix.MakeFifo(path);
        // Opening a pipe for writing blocks until somebody opens it for reading, so the write
        // needs its own thread; done inline it would hang before the game starts.
        var writer = Task.Run(() => File.WriteAllText(path, script));

        var r = Play(path);

        Assert.Equal(exitCode, r.ExitCode);
        Assert.True(writer.Wait(TimeSpan.FromSeconds(10)), "the script was never read");
        if (exitCode == 2)
        {
            Assert.Contains("line 2", Assert.Single(r.StderrLines));
        }
    }
}
