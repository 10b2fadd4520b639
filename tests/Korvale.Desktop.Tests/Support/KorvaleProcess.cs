using System.Diagnostics;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Runs the built korvale (korvale.dll beside the tests) as a child process.</summary>
public static class KorvaleProcess
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "korvale.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutMs = 60_000) =>
        Run(new ProcessStartInfo("dotnet"), args, env, timeoutMs, null);

    /// <summary>Runs korvale and, once a line of its standard error starts with
    /// <paramref name="line"/>, calls <paramref name="act"/> with its process id (a test sends
    /// a signal this way). Fails when the line does not come before the exit.</summary>
    public static Result RunUntilLine(IEnumerable<string> args, string line, Action<int> act, int timeoutMs = 60_000)
    {
        bool seen = false;
        var result = Run(new ProcessStartInfo("dotnet"), args, null, timeoutMs, (pid, text) =>
        {
            if (!seen && text.StartsWith(line, StringComparison.Ordinal))
            {
                seen = true;
                act(pid);
            }
        });
        return seen ? result : throw new InvalidOperationException($"korvale exited {result.ExitCode} without logging '{line}':\n{result.Stderr}");
    }

    /// <summary>Runs korvale under <c>sh</c> with the process umask set first (Unix only).</summary>
    /// <param name="umask">Octal, as the shell's umask takes it: "000", "077".</param>
    public static Result RunWithUmask(string umask, IEnumerable<string> args, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"umask {umask} && exec dotnet \"$@\"");
        psi.ArgumentList.Add("sh");
        return Run(psi, args, env: null, timeoutMs, null);
    }

    private static Result Run(ProcessStartInfo psi, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env, int timeoutMs, Action<int, string>? onStderrLine)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = AppContext.BaseDirectory;
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null)
                {
                    psi.Environment.Remove(k);
                }
                else
                {
                    psi.Environment[k] = v;
                }
            }
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = onStderrLine == null ? p.StandardError.ReadToEndAsync() : ReadLines(p, onStderrLine);
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"korvale {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static async Task<string> ReadLines(Process p, Action<int, string> onLine)
    {
        var all = new System.Text.StringBuilder();
        while (await p.StandardError.ReadLineAsync().ConfigureAwait(false) is string line)
        {
            all.Append(line).Append('\n');
            onLine(p.Id, line);
        }
        return all.ToString();
    }
}
