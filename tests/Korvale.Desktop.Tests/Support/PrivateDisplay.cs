using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// The display of this test process's own when the session has none: an <see cref="XvfbServer"/>
/// kept up for the life of the process, so it quits when the process ends, however it ends.
/// </summary>
[SupportedOSPlatform("linux")]
public static partial class PrivateDisplay
{
    /// <summary>Large enough for every window test: a 720 × 1280 window, 1000 × 1000 resizes.</summary>
    public const string Screen = "1920x1440x24";

    // Kept for the life of the process.
    private static XvfbServer? _server;

    /// <summary>
    /// Starts the server and points DISPLAY at it, in this process (for raylib, which reads the C
    /// environment) and so for every program it starts. Null on success, otherwise why not.
    /// </summary>
    public static string? Start()
    {
        _server = XvfbServer.Start(Screen, out string? problem);
        if (_server == null)
        {
            return problem;
        }
        SetVariable("DISPLAY", _server.Name);
        // GLFW would take a Wayland session over the X display.
        SetVariable("WAYLAND_DISPLAY", null);
        return null;
    }

    /// <summary>Sets (or with null removes) a variable both in .NET's copy of the environment and in the C one.</summary>
    private static void SetVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        int rc = value == null ? unsetenv(name) : setenv(name, value, 1);
        if (rc != 0)
        {
            throw new InvalidOperationException($"cannot set {name} in the process environment");
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
