using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>
/// One release folder for the tests of a class, laid out by packaging/linux/build-release.sh from
/// the tests' own build of the game (<see cref="GameFiles"/>) in a folder with a space in its
/// path. Each test installs it into prefixes of its own under <see cref="Work"/>.
/// </summary>
public sealed class ReleaseFolder : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly string? _root;

    public ReleaseFolder()
    {
        Work = Path.Combine(_dir.Path, "a folder with spaces");
        Directory.CreateDirectory(Work);
        if (!OperatingSystem.IsLinux() || ToolPath.Find("bash") == null)
        {
            return;
        }
        string app = Path.Combine(Work, "game build");
        GameFiles.CopyTo(app);
        string output = Path.Combine(Work, "release out");
        Build = ScriptRun.Bash(PackagingFiles.File("build-release.sh"), "--app", app, "--out", output);
        var folders = Directory.Exists(output) ? Directory.GetDirectories(output, "korvale-*-linux-x64") : [];
        _root = folders.Length == 1 ? folders[0] : null;
    }

    /// <summary>A folder for the tests' own prefixes and files.</summary>
    public string Work { get; }

    /// <summary>The build script's run (null where it cannot run).</summary>
    public ScriptRun? Build { get; }

    /// <summary>The release folder; fails the test with the build's output when it was not made.</summary>
    public string Root => _root ?? throw new InvalidOperationException($"build-release.sh made no release folder: {Build}");

    public string InstallScript => Path.Combine(Root, "install.sh");

    public string UninstallScript => Path.Combine(Root, "uninstall.sh");

    public void Dispose() => _dir.Dispose();
}
