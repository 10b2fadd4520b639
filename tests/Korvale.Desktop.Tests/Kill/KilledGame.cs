using System.Diagnostics;
using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Kill;

/// <summary>
/// One start of the built korvale as a child process whose log (standard error) is collected
/// line by line, killed with SIGKILL as its <see cref="KillPlan"/> says. A triggered kill is
/// made from the thread that sees the trigger, so it lands within a fraction of a millisecond
/// of the planned moment. A watchdog kills a child that outlives its limit, so a hang ends the
/// test instead of stalling it.
/// </summary>
public sealed class KilledGame : IDisposable
{
    private readonly Process _process;
    private readonly KillPlan _plan;
    private readonly List<string> _lines = new();
    private readonly ManualResetEventSlim _started = new();
    private readonly ManualResetEventSlim _triggered = new();
    private readonly FileSystemWatcher? _watcher;
    private readonly Timer _watchdog;
    private int _countdown;
    private volatile bool _disposed;

    private KilledGame(ProcessStartInfo start, KillPlan plan, string dataDir, TimeSpan limit)
    {
        _plan = plan;
        _countdown = plan.Occurrence;
        if (plan.File != null)
        {
            Directory.CreateDirectory(dataDir);
            _watcher = new FileSystemWatcher(dataDir, plan.File) { NotifyFilter = NotifyFilters.FileName };
            _watcher.Created += (_, _) => Trigger();
            _watcher.EnableRaisingEvents = true;
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("korvale did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            lock (_lines)
            {
                _lines.Add(e.Data);
            }
            _started.Set();
            if (plan.Line != null && e.Data.StartsWith(plan.Line, StringComparison.Ordinal))
            {
                Trigger();
            }
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        _watchdog = new Timer(_ => Kill(), null, limit, Timeout.InfiniteTimeSpan);
    }

    public static KilledGame Start(IEnumerable<string> args, string dataDir, KillPlan plan, TimeSpan limit)
    {
        var start = new ProcessStartInfo(DotnetHost.Executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(KorvaleProcess.DllPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        return new KilledGame(start, plan, dataDir, limit);
    }

    /// <summary>Every line the child logged; complete once it has exited.</summary>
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

    public bool HasExited => _process.HasExited;

    /// <summary>The kill came from the plan's trigger.</summary>
    public bool KilledOnTrigger => _triggered.IsSet;

    /// <summary>Waits for the first log line (the game has started); false on timeout.</summary>
    public bool WaitForFirstLine(TimeSpan timeout) => _started.Wait(timeout);

    /// <summary>Waits for the trigger's kill; false when it did not come in time.</summary>
    public bool WaitForTrigger(TimeSpan timeout) => _triggered.Wait(timeout);

    /// <summary>SIGKILL on Unix: the child gets no chance to finish what it is doing.</summary>
    public void Kill()
    {
        if (_disposed)
        {
            return;
        }
        try
        {
            _process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // Already gone.
        }
    }

    /// <summary>Waits for the exit and for the end of its output.</summary>
    public int WaitForExit()
    {
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        _watchdog.Dispose();
        _watcher?.Dispose();
        Kill();
        _process.WaitForExit();
        _disposed = true;
        _process.Dispose();
    }

    private void Trigger()
    {
        if (Interlocked.Decrement(ref _countdown) != 0)
        {
            return;
        }
        var spin = Stopwatch.StartNew();
        while (spin.Elapsed < _plan.After)
        {
            Thread.SpinWait(10);
        }
        Kill();
        _triggered.Set();
    }
}
