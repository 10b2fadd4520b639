using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Korvale.Server.Tests.Backends;

namespace Korvale.Server.Tests.Support;

/// <summary>
/// The real server executable (this build's Korvale.Server.dll) as a process of its own on a
/// loopback port the system picks, on the store of the running test's backend, with its log
/// lines kept. <see cref="Kill"/> is SIGKILL, as a
/// crash would be; its verification workers end when their input does.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private ServerProcess(Process process) => _process = process;

    public Uri Address { get; private set; } = null!;
    public int Pid => _process.Id;
    public IReadOnlyCollection<string> Lines => _lines;

    public static async Task<ServerProcess> StartAsync(string dataDir, params string[] options)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Korvale.Server.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (string o in (string[])["--listen", "http://127.0.0.1:0", "--data-dir", dataDir, .. await Backend.Current.ArgumentsAsync(dataDir), .. options])
        {
            info.ArgumentList.Add(o);
        }
        var server = new ServerProcess(new Process { StartInfo = info });
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            server._lines.Enqueue(e.Data);
            if (ListeningOn().Match(e.Data) is { Success: true } m)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            }
        };
        server._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                server._lines.Enqueue(e.Data);
            }
        };
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var started = await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != listening.Task)
        {
            server.Kill();
            throw new TimeoutException("the server did not listen within 30 s: " + string.Join('\n', server._lines));
        }
        server.Address = await listening.Task;
        return server;
    }

    public HttpClient Client() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>The most resident memory the server process has had, in bytes (Linux).</summary>
    public long PeakMemoryBytes()
    {
        string status = File.ReadAllText($"/proc/{Pid}/status");
        var m = Regex.Match(status, @"VmHWM:\s+(\d+) kB");
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1024 : 0;
    }

    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? process = Environment.ProcessPath;
        if (process != null && Path.GetFileNameWithoutExtension(process) == "dotnet")
        {
            return process;
        }
        string root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string candidate = Path.Combine(root, "dotnet");
        return File.Exists(candidate) ? candidate : "dotnet";
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningOn();
}
