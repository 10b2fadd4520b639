using System.ComponentModel;
using System.Diagnostics;

namespace Korvale.Desktop.Platform;

/// <summary>
/// Where the game keeps its files. Nothing is created here: each user creates the folder it
/// writes to when it first needs it (<see cref="EnsureCreated"/>, or its own CreateDirectory).
///
/// | Folder   | Linux and other Unix                     | macOS                                 | Windows                       |
/// |----------|------------------------------------------|---------------------------------------|-------------------------------|
/// | data     | $XDG_DATA_HOME or ~/.local/share, /korvale | ~/Library/Application Support/korvale | %APPDATA%\korvale            |
/// | cache    | $XDG_CACHE_HOME or ~/.cache, /korvale     | ~/Library/Caches/korvale              | %LOCALAPPDATA%\korvale\cache  |
/// | pictures | `xdg-user-dir PICTURES`, else ~/Pictures | ~/Pictures                            | the Pictures known folder     |
///
/// XDG variables that are empty or not absolute are ignored, as the XDG base directory rules
/// ask. With a data folder override DIR (<c>--data-dir</c>): data is DIR, cache DIR/cache,
/// pictures DIR/pictures, so tests and portable copies touch nothing else.
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "korvale";

    private readonly Lazy<string> _pictures;

    private DataFolders(string dataDir, string cacheDir, Func<string> pictures)
    {
        DataDir = dataDir;
        CacheDir = cacheDir;
        _pictures = new Lazy<string>(pictures);
    }

    /// <summary>Settings, data and the log.</summary>
    public string DataDir { get; }

    /// <summary>Files that can be made again, such as the share image.</summary>
    public string CacheDir { get; }

    /// <summary>Where saved pictures go; worked out on first use (it may ask xdg-user-dir).</summary>
    public string PicturesDir => _pictures.Value;

    /// <summary>The preference store's file in the data folder.</summary>
    public string PrefsFile => Path.Combine(DataDir, "prefs.txt");

    /// <summary>The log file in the data folder.</summary>
    public string LogFile => Path.Combine(DataDir, "korvale.log");

    /// <param name="dataDirOverride">A folder to keep everything under, or null for the
    /// user's usual folders. A relative path is taken from the current folder.</param>
    public static DataFolders Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, QueryXdgUserDir);

    /// <summary>Creates <paramref name="dir"/> and its parents if needed, private to the user
    /// (<see cref="PrivateFiles"/>); false when that fails.</summary>
    public static bool EnsureCreated(string dir)
    {
        try
        {
            PrivateFiles.CreateFolder(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The Unix rules with the environment and xdg-user-dir supplied, for tests.</summary>
    internal static DataFolders Resolve(string? dataDirOverride, Func<string, string?> environment, Func<string, string?> xdgUserDir)
    {
        if (dataDirOverride != null)
        {
            string root = Path.GetFullPath(dataDirOverride);
            string pictures = Path.Combine(root, "pictures");
            return new DataFolders(root, Path.Combine(root, "cache"), () => pictures);
        }

        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            return new DataFolders(
                Path.Combine(roaming, AppFolderName),
                Path.Combine(local, AppFolderName, "cache"),
                () => pictures);
        }

        string home = HomeDir(environment);
        if (OperatingSystem.IsMacOS())
        {
            string library = Path.Combine(home, "Library");
            return new DataFolders(
                Path.Combine(library, "Application Support", AppFolderName),
                Path.Combine(library, "Caches", AppFolderName),
                () => Path.Combine(home, "Pictures"));
        }

        return new DataFolders(
            Path.Combine(XdgBase(environment, "XDG_DATA_HOME", Path.Combine(home, ".local", "share")), AppFolderName),
            Path.Combine(XdgBase(environment, "XDG_CACHE_HOME", Path.Combine(home, ".cache")), AppFolderName),
            () => XdgPictures(home, xdgUserDir));
    }

    private static string HomeDir(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        // No home at all (a bare service account): the temporary folder is the one place left.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string XdgBase(Func<string, string?> environment, string variable, string fallback)
    {
        string? value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    /// <summary>
    /// xdg-user-dir answers the home folder itself when no pictures folder is configured;
    /// saving pictures loose in home would be unkind, so ~/Pictures is used then.
    /// </summary>
    private static string XdgPictures(string home, Func<string, string?> xdgUserDir)
    {
        string? answer = xdgUserDir("PICTURES");
        if (!string.IsNullOrEmpty(answer) && Path.IsPathRooted(answer)
            && !string.Equals(Path.TrimEndingDirectorySeparator(answer), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal))
        {
            return answer;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>The first line printed by <c>xdg-user-dir NAME</c>, or null when it is not there or fails.</summary>
    private static string? QueryXdgUserDir(string name)
    {
        var start = new ProcessStartInfo("xdg-user-dir")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(name);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            process.WaitForExit();
            string text = output.Result.Trim();
            return process.ExitCode == 0 && text.Length > 0 ? text.Split('\n')[0].Trim() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
