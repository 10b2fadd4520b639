using System.Runtime.InteropServices;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// A named pipe (mkfifo) in a folder, for sources that block when read. Disposing it lets go of
/// every reader still blocked on it: it opens the pipe for reading and writing (which on Linux
/// never blocks and counts as a writer), so a blocked open returns, and closes it again, so a
/// blocked read sees the end. Then the pipe is removed.
/// The pipe is released the Linux way: use it under <see cref="FifoFactAttribute"/>.
/// </summary>
public sealed partial class Fifo : IDisposable
{
    public Fifo(string folder, string name = "settings.json")
    {
        Path = System.IO.Path.Combine(folder, name);
        if (mkfifo(Path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException($"mkfifo {Path} failed (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    public string Path { get; }

    /// <summary>Writes the text into the pipe once a reader has opened it, on a thread of its own.</summary>
    public Thread WriteWhenRead(string text)
    {
        var writer = new Thread(() =>
        {
            using var pipe = new FileStream(Path, FileMode.Open, FileAccess.Write);
            pipe.Write(System.Text.Encoding.UTF8.GetBytes(text));
        })
        { IsBackground = true };
        writer.Start();
        return writer;
    }

    /// <summary>Lets go of every reader blocked on the pipe.</summary>
    public void Release()
    {
        using (new FileStream(Path, FileMode.Open, FileAccess.ReadWrite))
        {
        }
    }

    public void Dispose()
    {
        Release();
        File.Delete(Path);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);
}
