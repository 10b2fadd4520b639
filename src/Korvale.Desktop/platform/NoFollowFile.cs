using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvale.Desktop.Platform;

/// <summary>
/// Opens a file in the data folder to append to it without following a symbolic link in its
/// last step, so a link planted there cannot make the game write into another file. A missing
/// file is created readable and writable by its owner only; creating never follows a link (it
/// fails on any name already there). On Linux an existing file is opened with
/// <c>O_NOFOLLOW</c>, which refuses a link in the same call; elsewhere the name is checked just
/// before opening it. Only a regular file is taken: a FIFO or a device is refused like a link.
/// </summary>
internal static partial class NoFollowFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const int O_WRONLY = 0x1;
    private const int O_APPEND = 0x400;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int ENOENT = 2;
    private const int ENXIO = 6;
    private const int ELOOP = 40;

    /// <summary>The file, open to append at its end; null when the name is a symbolic link or not
    /// a regular file (nothing was opened). Throws <see cref="IOException"/> and the like when
    /// the file cannot be opened or created.</summary>
    public static FileStream? OpenAppend(string path)
    {
        // A name that vanishes between the two steps below is tried again, a few times at most.
        for (int attempt = 0; ; attempt++)
        {
            FileStream? stream = OperatingSystem.IsLinux() ? OpenExistingLinux(path, out bool missing) : OpenExistingElsewhere(path, out missing);
            if (!missing)
            {
                return stream == null ? null : AtEnd(stream);
            }

            try
            {
                return Create(path);
            }
            catch (IOException) when (attempt < 3 && (File.Exists(path) || IsLink(path)))
            {
                // Made by someone else since: open that one instead.
            }
        }
    }

    private static FileStream Create(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return new FileStream(path, options);
    }

    private static FileStream? OpenExistingLinux(string path, out bool missing)
    {
        missing = false;
        int fd;
        try
        {
            // O_NONBLOCK only keeps a FIFO from blocking the open; it does nothing to a file.
            fd = Open(path, O_WRONLY | O_APPEND | O_NONBLOCK | O_CLOEXEC | NoFollowFlag());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return OpenExistingElsewhere(path, out missing);
        }

        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            missing = errno == ENOENT;
            return errno is ELOOP or ENXIO || missing ? null : throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            return null;
        }
        return stream;
    }

    private static FileStream? OpenExistingElsewhere(string path, out bool missing)
    {
        missing = false;
        if (IsLink(path))
        {
            return null;
        }
        if (!File.Exists(path))
        {
            missing = true;
            return null;
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        if (!stream.CanSeek || IsLink(path))
        {
            stream.Dispose();
            return null;
        }
        return stream;
    }

    private static FileStream AtEnd(FileStream stream)
    {
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Linux's O_NOFOLLOW, which differs between processor families.</summary>
    private static int NoFollowFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x8000,
        _ => 0x20000,
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
