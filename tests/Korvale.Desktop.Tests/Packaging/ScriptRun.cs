using System.Diagnostics;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>A program run to its end with its output kept: the packaging scripts under bash, or
/// an installed launcher.</summary>
public sealed record ScriptRun(int ExitCode, string Stdout, string Stderr)
{
    public static ScriptRun Bash(string script, params string[] args) => Start("bash", [script, .. args]);

    public static ScriptRun Start(string program, IEnumerable<string> args, int timeoutMs = 300_000)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // The tests' build of the game is framework-dependent: its launcher must find this
        // runtime wherever the SDK is installed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DOTNET_ROOT")))
        {
            psi.Environment["DOTNET_ROOT"] = DotnetRoot;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        p.WaitForExit();
        return new ScriptRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The folder holding the runtime these tests run on (shared/Microsoft.NETCore.App/VERSION).</summary>
    private static string DotnetRoot => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));

    public override string ToString() => $"exit {ExitCode}\n{Stdout}\n{Stderr}";
}
