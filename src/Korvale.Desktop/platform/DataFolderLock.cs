namespace Korvale.Desktop.Platform;

/// <summary>
/// Keeps a data folder to one running copy of the game. Two copies would each write their whole
/// copy of the settings, and the last one to write would undo the other's best score.
///
/// The lock is <see cref="FileName"/> in the data folder, opened for the life of the process
/// with <see cref="FileShare.None"/>: on Unix the runtime takes an advisory
/// <c>flock(LOCK_EX | LOCK_NB)</c> on it, on Windows the share mode refuses a second opener.
/// Either way the operating system lets go of it when the process ends, however it ends, so a
/// lock file left behind by a killed copy never blocks the next start; the file itself stays
/// (empty) and is simply locked again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "korvale.lock";

    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private FileStream? _stream;

    private DataFolderLock(string filePath) => FilePath = filePath;

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>This process holds the lock until it is disposed.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>Another process (another copy of the game) holds it.</summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>Why the lock could be neither taken nor found taken (a folder that cannot be
    /// written, say), for the log; null otherwise.</summary>
    public string? Problem { get; private set; }

    /// <summary>Tries once, without waiting. Never throws for a file-system failure: the answer
    /// is in <see cref="IsHeld"/>, <see cref="HeldByAnotherCopy"/> and <see cref="Problem"/>.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        var taken = new DataFolderLock(Path.Combine(Path.GetFullPath(dataDir), FileName));
        try
        {
            taken._stream = new FileStream(taken.FilePath, PrivateFiles.Creating(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            taken.HeldByAnotherCopy = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            taken.Problem = e.Message;
        }

        return taken;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The runtime reports a held lock as a plain IOException whose HResult is the
    /// system's "would block" error on Unix, or a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException)
        && (OperatingSystem.IsWindows()
            ? e.HResult is WindowsSharingViolation or WindowsLockViolation
            : e.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock));
}
