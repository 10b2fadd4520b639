using System.Runtime.InteropServices;

namespace Korvale.Desktop.Tests.Support;

/// <summary>The few POSIX calls the tests need that .NET does not offer (Linux and macOS).</summary>
public static partial class Posix
{
    private const int SIGTERM = 15;

    /// <summary>Makes a FIFO (named pipe) at the path, readable and writable by the owner.</summary>
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_000_000) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    /// <summary>Sends SIGTERM, as a service manager or a shutdown does.</summary>
    public static void Terminate(int pid)
    {
        if (kill(pid, SIGTERM) != 0)
        {
            throw new IOException($"kill -TERM {pid} failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
