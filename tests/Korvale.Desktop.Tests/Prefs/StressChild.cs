using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Korvale.Desktop.Tests.Prefs;

/// <summary>
/// One run of Korvale.PrefsStress (copied beside the tests by the project reference): it writes
/// ever-growing values into a preferences file and reports each stored value on standard output.
/// </summary>
public sealed class StressChild : IDisposable
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Korvale.PrefsStress.dll");

    private readonly Process _process;
    private readonly Stream _stdout;
    private readonly StringBuilder _stderr = new();
    private readonly Timer _watchdog;
    private readonly byte[] _buffer = new byte[256];
    private readonly List<byte> _partial = new();
    private readonly Queue<int> _lines = new();

    private StressChild(Process process, TimeSpan limit)
    {
        _process = process;
        _stdout = process.StandardOutput.BaseStream;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_stderr)
                {
                    _stderr.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();

        // A child that hangs is killed, which ends its output and fails the test instead of stalling it.
        _watchdog = new Timer(_ => Kill(), null, limit, Timeout.InfiniteTimeSpan);
    }

    public static StressChild Start(string prefsPath, TimeSpan limit)
    {
        Assert.True(File.Exists(Program), $"{Program} is missing: the test project must reference Korvale.PrefsStress");
        var start = new ProcessStartInfo(DotnetHost.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Program);
        start.ArgumentList.Add(prefsPath);
        return new StressChild(Process.Start(start) ?? throw new InvalidOperationException("the stress child did not start"), limit);
    }

    /// <summary>What the child logged; complete once it has exited.</summary>
    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>The next value the child reported as stored, or null once its output has ended.</summary>
    public int? NextReported()
    {
        while (_lines.Count == 0)
        {
            int read = _stdout.Read(_buffer);
            if (read == 0)
            {
                return null; // a line cut off by the kill has no line break and does not count
            }

            foreach (byte b in _buffer.AsSpan(0, read))
            {
                if (b == (byte)'\n')
                {
                    _lines.Enqueue(int.Parse(Encoding.ASCII.GetString(_partial.ToArray()), CultureInfo.InvariantCulture));
                    _partial.Clear();
                }
                else
                {
                    _partial.Add(b);
                }
            }
        }

        return _lines.Dequeue();
    }

    /// <summary>SIGKILL on Unix: the child gets no chance to finish what it is doing.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public void WaitForExit() => _process.WaitForExit();

    public void Dispose()
    {
        _watchdog.Dispose();
        Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
