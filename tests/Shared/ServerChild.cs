using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Korvale.TestSupport;

/// <summary>
/// This build's Korvale.Server.dll (beside the tests) run by the dotnet host as a child process,
/// with its output and error lines kept and the address it logs that it listens on. Both test
/// projects compile this file in; their ServerProcess classes add what each needs.
/// </summary>
internal sealed partial class ServerChild : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private bool _disposed;

    private ServerChild(Process process) => _process = process;

    public Uri Address { get; private set; } = null!;
    public int Pid => _process.Id;
    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Starts the server with <paramref name="arguments"/> and waits up to 30 s for it to
    /// log its listening address; if it does not, it is killed and a TimeoutException carries its output.</summary>
    public static async Task<ServerChild> StartAsync(IEnumerable<string> arguments, bool redirectInput = false)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvale.Server.dll"));
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        var server = new ServerChild(new Process { StartInfo = info });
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
        if (await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(30))) != listening.Task)
        {
            server.Dispose();
            throw new TimeoutException("the server did not listen within 30 s: " + string.Join('\n', server._lines));
        }
        server.Address = await listening.Task;
        return server;
    }

    /// <summary>SIGKILL, as a crash would be, and up to 10 s for the process to be gone.</summary>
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
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Kill();
        _process.Dispose();
    }

    /// <summary>The dotnet host running the tests, so the server runs on the same runtime even when
    /// no dotnet is on the PATH; "dotnet" from the PATH otherwise.</summary>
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
