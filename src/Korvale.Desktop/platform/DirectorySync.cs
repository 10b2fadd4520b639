using System.Runtime.InteropServices;

namespace Korvale.Desktop.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut.
/// Only Linux needs (and allows) this through a descriptor on the folder; elsewhere it does
/// nothing. Best effort: every failure is ignored, the rename itself has already happened.
/// </summary>
internal static partial class DirectorySync
{
    private const int O_RDONLY = 0;
    private const int O_CLOEXEC = 0x80000;

    /// <summary>True when the folder was flushed; false when that failed or is not done here.</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            int fd = Open(directory, O_RDONLY | O_CLOEXEC);
            if (fd < 0)
            {
                return false;
            }

            bool flushed = Fsync(fd) == 0;
            _ = Close(fd);
            return flushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No usable libc: the folder is left for the kernel to flush in its own time.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
