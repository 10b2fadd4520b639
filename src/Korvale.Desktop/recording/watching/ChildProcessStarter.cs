using System.ComponentModel;
using System.Diagnostics;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>
/// Starts a child process as the link opener does (<see cref="Services.Device.UrlOpener"/>): an
/// argument list, no shell, standard input closed and its output read away, so that it never
/// waits on a full pipe. Its standard error's last line is kept for the log; the exit is
/// awaited on a worker thread.
/// </summary>
public sealed class ChildProcessStarter : IProcessStarter
{
    public string? Start(string program, IReadOnlyList<string> arguments, Action<int, string?> exited)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return $"{program} could not be started ({e.Message})";
        }
        if (process == null)
        {
            return $"{program} could not be started";
        }
        string? last = null;
        var gate = new object();
        process.StandardInput.Close();
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lock (gate)
                {
                    last = e.Data;
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = Task.Run(async () =>
        {
            using (process)
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                string? line;
                lock (gate)
                {
                    line = last;
                }
                exited(process.ExitCode, line);
            }
        });
        return null;
    }
}
