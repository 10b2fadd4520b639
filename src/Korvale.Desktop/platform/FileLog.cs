using System.Globalization;
using System.Text;

namespace Korvale.Desktop.Platform;

/// <summary>
/// The platform log on the desktop: every line goes to standard error as it is, and to a file
/// (normally <c>korvale.log</c> in the data folder) after a local ISO 8601 time. The file is
/// appended to and flushed to the operating system after every line, so a crash loses nothing
/// already logged; it is created readable and writable by its owner only. The file is opened
/// without following a symbolic link (see <see cref="NoFollowFile"/>): a link, or anything but
/// a regular file, in its place is left alone and the log goes to standard error only, saying
/// so there once. Once the file is over <see cref="RotateAtBytes"/>, when the log opens or
/// before the next line of a session, it is renamed to <c>&lt;name&gt;.1</c> (replacing an older
/// one, in one rename) and a fresh file is started, which keeps the log within about twice that
/// size. When the file cannot be opened or written, the log goes on to standard error only and
/// says so there once. Safe to call from any thread.
/// </summary>
public sealed class FileLog : IDisposable
{
    /// <summary>Size beyond which the file is rotated.</summary>
    public const long RotateAtBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _stderr;
    private StreamWriter? _file;

    /// <summary>The size at which the next rotation is tried: further on after one failed.</summary>
    private long _rotateAt = RotateAtBytes;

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
            string? rotateProblem = RotateIfLarge();
            WriteFile(Stamped(text));
            if (rotateProblem != null)
            {
                WriteStderr(rotateProblem);
                WriteFile(Stamped(rotateProblem));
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
        try
        {
            path = Path.GetFullPath(filePath);
            string? folder = Path.GetDirectoryName(path);
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteStderr($"log: could not open {path} ({e.Message}); logging to standard error only");
            return;
        }

        string? rotateProblem = RotateIfLarge();
        if (rotateProblem != null)
        {
            Line(rotateProblem);
        }
    }

    /// <summary>Opens the file at its end; says so on standard error when it is not one to write to.</summary>
    private void OpenFile(string path)
    {
        var stream = NoFollowFile.OpenAppend(path);
        if (stream == null)
        {
            WriteStderr($"log: {path} is a symbolic link or not a regular file; not writing to it, logging to standard error only");
            return;
        }

        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // A log left by an older version may be readable by others.
                File.SetUnixFileMode(stream.SafeFileHandle, NoFollowFile.OwnerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's file: it keeps its mode.
            }
        }

        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        FilePath = path;
        _rotateAt = RotateAtBytes;
    }

    /// <summary>Rotates the file once it is over its size; gives a line to log when that failed.</summary>
    private string? RotateIfLarge()
    {
        if (_file == null || FilePath == null || _file.BaseStream.Position <= _rotateAt)
        {
            return null;
        }

        string path = FilePath;
        try
        {
            // Renaming an open file is fine here: lines go on to the old file until the new one is open.
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rotateAt = _file.BaseStream.Position + RotateAtBytes;
            return $"log: could not rotate {path} ({e.Message}); appending to it";
        }

        CloseFile();
        try
        {
            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteStderr($"log: could not open {path} ({e.Message}); logging to standard error only");
        }
        return null;
    }

    private void WriteFile(string stamped)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            _file.Write(stamped);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            string path = FilePath ?? "";
            CloseFile();
            WriteStderr($"log: writing to {path} failed ({e.Message}); logging to standard error only from now on");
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
