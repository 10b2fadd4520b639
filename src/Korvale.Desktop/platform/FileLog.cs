using System.Globalization;
using System.Text;

namespace Korvale.Desktop.Platform;

/// <summary>
/// The platform log on the desktop: every line goes to standard error as it is, and to a file
/// (normally <c>korvale.log</c> in the data folder) after a local ISO 8601 time. The file is
/// appended to and flushed to the operating system after every line, so a crash loses nothing
/// already logged. A file over <see cref="RotateAtBytes"/> when the log opens is renamed to
/// <c>&lt;name&gt;.1</c> (replacing an older one) and a fresh file is started, which keeps the
/// log within about twice that size. When the file cannot be opened or written, the log goes on
/// to standard error only and says so there once. Safe to call from any thread.
/// </summary>
public sealed class FileLog : IDisposable
{
    /// <summary>Size beyond which the file is rotated when the log opens.</summary>
    public const long RotateAtBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _stderr;
    private StreamWriter? _file;

    /// <param name="filePath">The log file, or null for standard error only. Its folder is
    /// created if needed.</param>
    public FileLog(string? filePath)
        : this(filePath, Console.Error)
    {
    }

    internal FileLog(string? filePath, TextWriter stderr)
    {
        _stderr = stderr;
        if (filePath != null)
        {
            Open(filePath);
        }
    }

    /// <summary>The file being written, or null while the log goes to standard error only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Writes one line (text with line breaks becomes several lines in the file).</summary>
    public void Line(string text)
    {
        text ??= "";
        lock (_gate)
        {
            WriteStderr(text);
            if (_file == null)
            {
                return;
            }

            try
            {
                _file.Write(Stamped(text));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                string path = FilePath ?? "";
                CloseFile();
                WriteStderr($"log: writing to {path} failed ({e.Message}); logging to standard error only from now on");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    private void Open(string filePath)
    {
        string path = filePath;
        string? rotateProblem = null;
        try
        {
            path = Path.GetFullPath(filePath);
            string? folder = Path.GetDirectoryName(path);
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            rotateProblem = RotateIfLarge(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteStderr($"log: could not open {path} ({e.Message}); logging to standard error only");
            return;
        }

        if (rotateProblem != null)
        {
            Line(rotateProblem);
        }
    }

    /// <summary>Rotates an oversized file; gives a line to log when that failed.</summary>
    private static string? RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateAtBytes)
        {
            return null;
        }

        try
        {
            File.Move(path, path + ".1", overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"log: could not rotate {path} ({e.Message}); appending to it";
        }
    }

    private static string Stamped(string text)
    {
        string stamp = DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        var line = new StringBuilder(stamp.Length + text.Length + 2);
        foreach (string part in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            line.Append(stamp).Append(' ').Append(part.Replace('\r', ' ')).Append('\n');
        }

        return line.ToString();
    }

    private void WriteStderr(string text)
    {
        try
        {
            _stderr.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to report to.
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Closing only flushes what the last line already flushed.
        }

        _file = null;
        FilePath = null;
    }
}
