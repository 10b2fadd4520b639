using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Korvale.Server.Verification;

namespace Korvale.Server.Daily;

/// <summary>
/// The reference score of each day's board, computed once per day per server process, off the
/// request path: a child process (<see cref="DailyReferenceMain"/>) plays the day's path with
/// the perfect pilot and prints the score, which is kept in memory. A request only reads what is
/// there (null until the child has answered) and asks for it; one child per day at a time,
/// bounded by <see cref="Limit"/>. A failed computation is logged and tried again at the next ask.
/// </summary>
public sealed class DailyReferences(ILogger<ServerLog> logger)
{
    /// <summary>Wall time a child may take before it is killed.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Days kept: a few weeks of boards.</summary>
    private const int Kept = 64;

    private readonly ConcurrentDictionary<int, int> _scores = new();
    private readonly ConcurrentDictionary<int, Task> _working = new();

    /// <summary>The day's reference when computed; otherwise null, and the computation begins.</summary>
    public int? Get(int day)
    {
        if (_scores.TryGetValue(day, out int score))
        {
            return score;
        }
        Want(day);
        return null;
    }

    /// <summary>Begins computing the day's reference unless it is known or on its way.</summary>
    public void Want(int day)
    {
        if (_scores.ContainsKey(day))
        {
            return;
        }
        var work = new Task<Task>(() => ComputeAsync(day));
        if (_working.TryAdd(day, work.Unwrap()))
        {
            work.Start(TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the day's reference (tests, warm-up): its score, or null when it failed.</summary>
    public async Task<int?> WaitAsync(int day)
    {
        Want(day);
        if (_working.TryGetValue(day, out var task))
        {
            await task.ConfigureAwait(false);
        }
        return _scores.TryGetValue(day, out int score) ? score : null;
    }

    private async Task ComputeAsync(int day)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var info = WorkerCommand.StartInfo([DailyReferenceMain.Flag, day.ToString(CultureInfo.InvariantCulture)]);
            info.RedirectStandardInput = false;
            // One short hot loop: compiled optimised at once, as the game's own build does.
            info.Environment["DOTNET_TC_QuickJit"] = "0";
            using var process = Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
            using var timeout = new CancellationTokenSource(Limit);
            var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = process.StandardError.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the child took more than {Limit.TotalSeconds:0} s and was killed");
            }
            string text = (await output.ConfigureAwait(false)).Trim();
            await errors.ConfigureAwait(false);
            if (process.ExitCode != 0 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int score))
            {
                throw new InvalidDataException($"the child exited {process.ExitCode} without a score");
            }
            Keep(day, score);
            ServerLog.DailyReference(logger, day, score, clock.ElapsedMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or TimeoutException or IOException or System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            ServerLog.DailyReferenceFailed(logger, day, e.Message);
        }
        finally
        {
            _working.TryRemove(day, out _);
        }
    }

    private void Keep(int day, int score)
    {
        _scores[day] = score;
        if (_scores.Count > Kept)
        {
            foreach (int old in _scores.Keys.Order().Take(_scores.Count - Kept))
            {
                _scores.TryRemove(old, out _);
            }
        }
    }
}
