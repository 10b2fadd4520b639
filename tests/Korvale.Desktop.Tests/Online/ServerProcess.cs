using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Korvale.Desktop.Tests.Online;

/// <summary>The real leaderboard server (Korvale.Server.dll beside the tests) as a child process
/// on a free loopback port, over a data folder of its own; killed when disposed.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private bool _disposed;

    private ServerProcess(Process process) => _process = process;

    public Uri Address { get; private set; } = null!;

    public string Url => Address.AbsoluteUri;

    public IReadOnlyCollection<string> Lines => _lines;

    public static async Task<ServerProcess> StartAsync(string dataDir, int port = 0)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Korvale.Server.dll"), "--listen", "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--workers", "2"])
        {
            info.ArgumentList.Add(a);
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
        if (await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(30))) != listening.Task)
        {
            server.Dispose();
            throw new TimeoutException("the server did not listen within 30 s: " + string.Join('\n', server._lines));
        }
        server.Address = await listening.Task;
        return server;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningOn();
}
