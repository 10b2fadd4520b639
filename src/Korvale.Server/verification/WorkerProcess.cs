using System.Diagnostics;

namespace Korvale.Server.Verification;

/// <summary>
/// One worker process and the conversation with it. It is started when first needed, replays
/// one recording at a time, and is killed (and started afresh for the next recording) when a
/// replay runs past its time limit, when it dies or answers nonsense, or when the server stops.
/// </summary>
public sealed class WorkerProcess(ILogger logger, int number) : IAsyncDisposable
{
    private Process? _process;

    /// <summary>Worker processes started so far, replacements included.</summary>
    public int Starts { get; private set; }

    /// <summary>Sends one request and waits for its answer, at most <paramref name="limit"/>;
    /// a stop (<paramref name="ct"/>) kills the worker and throws.</summary>
    public async Task<WorkerAnswer> VerifyAsync(byte[] request, TimeSpan limit, CancellationToken ct)
    {
        var process = EnsureStarted();
        // The pipes are not cancelled: the wait is, and killing the worker ends the exchange.
        var exchange = ExchangeAsync(process, request);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var timer = Task.Delay(limit, wait.Token);
        var first = await Task.WhenAny(exchange, timer);
        await wait.CancelAsync();
        if (first == exchange)
        {
            var verdict = await exchange;
            if (verdict != null)
            {
                return new WorkerAnswer(WorkerOutcome.Answered, verdict);
            }
            Kill("it ended or answered nonsense");
            return WorkerAnswer.Died;
        }
        Kill(ct.IsCancellationRequested ? "the server is stopping" : "its replay ran past the time limit");
        await exchange;
        ct.ThrowIfCancellationRequested();
        return WorkerAnswer.TimedOut;
    }

    private static async Task<WorkerVerdict?> ExchangeAsync(Process process, byte[] request)
    {
        try
        {
            await WorkerProtocol.WriteAsync(process.StandardInput.BaseStream, request, CancellationToken.None);
            byte[]? answer = await WorkerProtocol.ReadAsync(process.StandardOutput.BaseStream, WorkerProtocol.MaxAnswerBytes, CancellationToken.None);
            return answer == null ? null : WorkerProtocol.ParseAnswer(answer);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill(null);
        return ValueTask.CompletedTask;
    }

    private Process EnsureStarted()
    {
        if (_process is { HasExited: false })
        {
            return _process;
        }
        _process?.Dispose();
        var process = new Process { StartInfo = WorkerCommand.StartInfo(), EnableRaisingEvents = false };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                ServerLog.WorkerSaid(logger, number, line.Length > 500 ? line[..500] : line);
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        _process = process;
        Starts++;
        ServerLog.WorkerStarted(logger, number, process.Id);
        return process;
    }

    private void Kill(string? why)
    {
        var process = _process;
        _process = null;
        if (process == null)
        {
            return;
        }
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        if (why != null)
        {
            ServerLog.WorkerReplaced(logger, number, why);
        }
        process.Dispose();
    }
}
