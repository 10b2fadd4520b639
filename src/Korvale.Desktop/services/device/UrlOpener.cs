using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Korvale.Desktop.Services.Device;

/// <summary>
/// Opens links and files the way the desktop does: <c>xdg-open</c> on Linux and the other
/// Unix systems, <c>open</c> on macOS, the shell on Windows. The target is handed over as one
/// argument of an argument list (no shell, no command line put together from strings), and a
/// target that an opener could take for an option is refused. The opener runs and is waited for
/// on a worker thread; the outcome is handed to the main thread through <c>post</c>.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>How long to wait for the opener's exit status before calling the open undecided.</summary>
    public const int DefaultWaitMilliseconds = 10_000;

    private readonly Action<Action> _post;
    private readonly string? _program;
    private readonly int _waitMs;

    /// <param name="post">Runs an action on the main thread between frames (the world's Post).</param>
    /// <param name="program">The opener to run; null for the platform's own.</param>
    public UrlOpener(Action<Action> post, string? program = null, int waitMilliseconds = DefaultWaitMilliseconds)
    {
        _post = post;
        _program = program;
        _waitMs = waitMilliseconds;
    }

    /// <summary>The program that would be run, or null where the Windows shell opens things.</summary>
    public string? Program => _program ?? (OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    /// <summary>Opens a link or a file. <paramref name="done"/> gets the outcome on the main
    /// thread, on a later frame; it is never called inside this call.</summary>
    public void Open(string target, Action<OpenResult> done)
    {
        string? problem = Refuse(target);
        if (problem != null)
        {
            _post(() => done(new OpenResult(OpenOutcome.Failed, problem)));
            return;
        }
        string? program = Program;
        Task.Run(() =>
        {
            var result = Run(program, target);
            _post(() => done(result));
        });
    }

    /// <summary>Why a target is not handed to an opener, or null when it may be.</summary>
    internal static string? Refuse(string target)
    {
        if (string.IsNullOrWhiteSpace(target))
        {
            return "nothing to open";
        }
        if (target.StartsWith('-'))
        {
            return "a target may not start with '-'";
        }
        foreach (char c in target)
        {
            if (char.IsControl(c))
            {
                return "the target holds a control character";
            }
        }
        return null;
    }

    private OpenResult Run(string? program, string target)
    {
        var start = program == null
            ? new ProcessStartInfo(target) { UseShellExecute = true }
            : new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
        if (program != null)
        {
            start.ArgumentList.Add(target);
        }
        string name = program ?? "the shell";
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                // The shell handed it to a program that was already running.
                return new OpenResult(OpenOutcome.Opened, name + " passed it on");
            }
            if (program != null)
            {
                process.StandardInput.Close();
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }
            if (!process.WaitForExit(_waitMs))
            {
                return new OpenResult(OpenOutcome.Undecided, $"{name} still running after {_waitMs} ms");
            }
            int code = process.ExitCode;
            return code == 0
                ? new OpenResult(OpenOutcome.Opened, name + " exited 0")
                : new OpenResult(OpenOutcome.Failed, $"{name} exited with {code.ToString(CultureInfo.InvariantCulture)}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return new OpenResult(OpenOutcome.Failed, $"{name} could not be started ({e.Message})");
        }
    }
}
