using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// A virtual X server (Xvfb) of this test process's own. Xvfb picks a free display number
/// itself (-displayfd), so test runs started side by side never meet. It is started with
/// -terminate and this process holds one connection to it until it ends: when the process ends,
/// however it ends (even killed), the last client is gone and Xvfb quits on its own.
/// </summary>
[SupportedOSPlatform("linux")]
public static partial class PrivateDisplay
{
    /// <summary>Large enough for every window test: a 720 × 1280 window, 1000 × 1000 resizes.</summary>
    public const string Screen = "1920x1440x24";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    // Kept for the life of the process: the server and the connection that keeps it up.
    private static Process? _server;
    private static nint _keeper;

    /// <summary>
    /// Starts the server and points DISPLAY at it, in this process (for raylib, which reads the C
    /// environment) and so for every program it starts. Null on success, otherwise why not.
    /// </summary>
    public static string? Start()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            return "no display: DISPLAY is not set and Xvfb is not on PATH (install xvfb, or run in a desktop session)";
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", Screen, "-nolisten", "tcp", "-terminate" })
        {
            psi.ArgumentList.Add(arg);
        }
        var server = Process.Start(psi)!;
        var errors = new ConcurrentQueue<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                errors.Enqueue(e.Data);
                while (errors.Count > 10 && errors.TryDequeue(out string? _))
                {
                }
            }
        };
        server.BeginErrorReadLine();

        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Stop(server);
            return $"no display: {xvfb} did not start ({string.Join(" / ", errors)})";
        }
        string name = ":" + number.ToString(CultureInfo.InvariantCulture);
        try
        {
            _keeper = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Stop(server);
            return "no display: libX11 is not installed (install libx11-6)";
        }
        if (_keeper == 0)
        {
            Stop(server);
            return $"no display: Xvfb started on {name} but does not accept a connection";
        }
        _server = server;
        SetVariable("DISPLAY", name);
        // GLFW would take a Wayland session over the X display.
        SetVariable("WAYLAND_DISPLAY", null);
        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, program);
            if (File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return path;
            }
        }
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
