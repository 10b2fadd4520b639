/*
 * Runs Xvfb as a child process and gives tests its display name. Start finds the program on PATH,
 * launches it, reads the chosen display number from its standard output, then opens a libX11
 * connection, which the instance keeps. A missing program, a failed start or a refused connection
 * gives null and a reason, and a process already launched is stopped first. Dispose closes the
 * connection before it stops the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// A virtual X server (Xvfb) started by the tests. Xvfb picks a free display number itself
/// (-displayfd), so servers started side by side never meet. It runs with -terminate while one
/// connection of this process's keeps it up: when the connection goes (dispose, or the process
/// ends, even killed), Xvfb quits on its own.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed partial class XvfbServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _server;
    /// <summary>
    /// The display pointer from XOpenDisplay. Dispose sets it to zero, so a second call does not
    /// close the same connection twice.
    /// </summary>
    private nint _keeper;

    private XvfbServer(Process server, string name, nint keeper)
    {
        _server = server;
        Name = name;
        _keeper = keeper;
    }

    /// <summary>The display's name, as DISPLAY takes it (":5").</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen ("1920x1080x24"); null and why not when it cannot.</summary>
    public static XvfbServer? Start(string screen, out string? problem)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            problem = "no display: DISPLAY is not set and Xvfb is not on PATH (install xvfb, or run in a desktop session)";
            return null;
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The 1 after -displayfd is standard output, so the display number arrives on the
        // redirected stream read below.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-terminate" })
        {
            psi.ArgumentList.Add(arg);
        }
        var server = Process.Start(psi)!;
        var errors = new ConcurrentQueue<string>();
        // Standard error is drained all the time, since a full pipe would block Xvfb. The queue
        // drops its oldest line beyond 10, so the problem text shows the latest ones.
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
        // The wait bounds a server that hangs. One that quits closes the pipe, so the line is null
        // and does not parse. Only plain digits pass: "5" gives display ":5".
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Stop(server);
            problem = $"no display: {xvfb} did not start ({string.Join(" / ", errors)})";
            return null;
        }
        string name = ":" + number.ToString(CultureInfo.InvariantCulture);
        nint keeper;
        try
        {
            // The library is loaded at this first call, so a missing libX11 shows up here as an
            // exception, after Xvfb is already running.
            keeper = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Stop(server);
            problem = "no display: libX11 is not installed (install libx11-6)";
            return null;
        }
        if (keeper == 0)
        {
            Stop(server);
            problem = $"no display: Xvfb started on {name} but does not accept a connection";
            return null;
        }
        problem = null;
        return new XvfbServer(server, name, keeper);
    }

    public void Dispose()
    {
        if (_keeper != 0)
        {
            _ = XCloseDisplay(_keeper);
            _keeper = 0;
        }
        Stop(_server);
    }

    /// <summary>
    /// Waits up to 5 seconds after the kill, because Kill returns before the process has ended.
    /// </summary>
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
            // One execute bit of the three is enough. A file without any is passed over and the
            // search goes on, so the first match in PATH order wins.
            if (File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return path;
            }
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
