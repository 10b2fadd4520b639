using System.Globalization;
using System.Text.RegularExpressions;
using Korvale.Server.Tests.Backends;
using Korvale.TestSupport;

namespace Korvale.Server.Tests.Support;

/// <summary>
/// The real server executable (this build's Korvale.Server.dll) as a process of its own on a
/// loopback port the system picks, on the store of the running test's backend, with its log
/// lines kept. <see cref="Kill"/> is SIGKILL, as a
/// crash would be; its verification workers end when their input does.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly ServerChild _child;

    private ServerProcess(ServerChild child) => _child = child;

    public Uri Address => _child.Address;
    public int Pid => _child.Pid;
    public IReadOnlyCollection<string> Lines => _child.Lines;

    public static async Task<ServerProcess> StartAsync(string dataDir, params string[] options) =>
        new(await ServerChild.StartAsync(["--listen", "http://127.0.0.1:0", "--data-dir", dataDir, .. await Backend.Current.ArgumentsAsync(dataDir), .. options], redirectInput: true));

    public HttpClient Client() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>The most resident memory the server process has had, in bytes (Linux).</summary>
    public long PeakMemoryBytes()
    {
        string status = File.ReadAllText($"/proc/{Pid}/status");
        var m = Regex.Match(status, @"VmHWM:\s+(\d+) kB");
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1024 : 0;
    }

    public void Kill() => _child.Kill();

    public void Dispose() => _child.Dispose();
}
