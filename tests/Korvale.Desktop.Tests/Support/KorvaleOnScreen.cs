using System.Diagnostics;
using System.Runtime.Versioning;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// The built korvale running in a window on a test's own X server, with the lines of its log
/// (its standard error) kept as they come, so a test can wait for what the game says it did.
/// Disposing ends it as a signal does, if it still runs.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class KorvaleOnScreen : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private KorvaleOnScreen(Process process) => _process = process;

    public static KorvaleOnScreen Launch(XvfbServer server, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(KorvaleProcess.DllPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = server.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var game = new KorvaleOnScreen(Process.Start(psi)!);
        game._process.OutputDataReceived += (_, _) => { };
        game._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (game._lines)
                {
                    game._lines.Add(e.Data);
                    Monitor.PulseAll(game._lines);
                }
            }
        };
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>The log so far.</summary>
    public string[] Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>The index of the first line after <paramref name="after"/> that holds the
    /// fragment, or -1.</summary>
    public int Find(string fragment, int after = -1)
    {
        lock (_lines)
        {
            for (int i = after + 1; i < _lines.Count; i++)
            {
                if (_lines[i].Contains(fragment, StringComparison.Ordinal))
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>Waits (bounded) for a line after <paramref name="after"/> that holds the
    /// fragment; gives its index. Fails with the log when none comes in time or the game ends.</summary>
    public int WaitFor(string fragment, int after, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                int at = Find(fragment, after);
                if (at >= 0)
                {
                    return at;
                }
                var left = wait - clock.Elapsed;
                if (left <= TimeSpan.Zero || _process.HasExited)
                {
                    break;
                }
                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
        string ended = _process.HasExited ? $" (korvale exited {_process.ExitCode})" : "";
        throw new Xunit.Sdk.XunitException($"no log line with \"{fragment}\" after line {after + 1} within {wait.TotalSeconds:0} s{ended}; the log:\n{string.Join('\n', Lines)}");
    }

    /// <summary>Waits (bounded) for the game to end by itself; gives its exit code.</summary>
    public int WaitForExit(TimeSpan wait)
    {
        if (!_process.WaitForExit(wait))
        {
            throw new Xunit.Sdk.XunitException($"korvale did not end within {wait.TotalSeconds:0} s; the log:\n{string.Join('\n', Lines)}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the game as a signal does (a kill if it does not end within 15 s).</summary>
    public void Stop()
    {
        if (!_process.HasExited)
        {
            Posix.Terminate(_process.Id);
            if (!_process.WaitForExit(15_000))
            {
                _process.Kill();
            }
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (IOException)
        {
            // Gone between the check and the signal.
        }
        _process.Dispose();
    }
}
