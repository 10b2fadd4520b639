namespace Korvale.Desktop.Platform;

/// <summary>
/// The folders and files the game makes for itself belong to the user alone: on Unix every
/// folder is made 0700 (each missing parent too) and every file 0600, whatever the process's
/// umask would allow (a umask can only take bits away from these). Windows keeps the access
/// rules each new entry inherits from its folder. Only creation is affected: an existing folder
/// or file keeps the mode it has.
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="path"/> and its missing parents; throws as
    /// <see cref="Directory.CreateDirectory(string)"/> does.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        // Directory.CreateDirectory(path, mode) gives the mode to the last folder only.
        var missing = new Stack<string>();
        for (string? folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); folder != null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            missing.Push(folder);
        }

        foreach (string folder in missing)
        {
            Directory.CreateDirectory(folder, FolderMode);
        }
    }

    /// <summary>Options for a stream that may create its file: a new file is made 0600 on Unix.</summary>
    /// <param name="mode">One that can create a file (not <see cref="System.IO.FileMode.Open"/> or
    /// <see cref="System.IO.FileMode.Truncate"/>).</param>
    public static FileStreamOptions Creating(System.IO.FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }
}
