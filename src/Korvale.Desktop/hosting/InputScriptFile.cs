using System.Text;
using Korvale.Desktop.Platform;
using Korvale.Engine;

namespace Korvale.Desktop;

/// <summary>
/// Reads the file given to <c>--input-script</c>. At most <see cref="MaxBytes"/> (and one byte
/// more, to tell) are ever read, and the reading happens on a worker thread that may take
/// <see cref="ReadTimeout"/> at most: an endless source such as <c>/dev/zero</c>, a pipe or a FIFO
/// nobody writes to, or a stalled mount ends in an error instead of filling memory or waiting
/// for ever. A FIFO or pipe that is written to and closed in time reads like a file.
/// </summary>
public static class InputScriptFile
{
    /// <summary>The largest script read: at about 24 bytes a line, some 170,000 events, which is
    /// 47 minutes of a finger moving every frame at 60 frames/s.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The script, or null with the one line that says why it cannot be used.</summary>
    public static InputScript? Load(string path, int screenWidth, int screenHeight, out string? problem)
    {
        problem = null;
        var read = Task.Factory.StartNew(() => ReadBounded(path), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        byte[]? bytes;
        try
        {
            if (!read.Wait(ReadTimeout))
            {
                // The worker is left blocked in the open or the read; it ends with the process.
                problem = $"--input-script {path}: not read to its end within {ReadTimeout.TotalSeconds:0.#} s";
                return null;
            }
            bytes = read.Result;
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read input script {path}: {e.InnerException.Message}";
            return null;
        }

        if (bytes == null)
        {
            problem = $"--input-script {path}: larger than {MaxBytes / (1024 * 1024)} MiB, the most an input script may hold";
            return null;
        }

        try
        {
            return InputScript.Parse(Encoding.UTF8.GetString(bytes), screenWidth, screenHeight);
        }
        catch (InputScriptException e)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    private static byte[]? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        return BoundedRead.ReadToEnd(stream, MaxBytes);
    }
}
