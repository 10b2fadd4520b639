using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Korvale.Daily;
using Korvale.Server.Verification;

namespace Korvale.Server.Daily;

/// <summary>
/// The reference score of each day's board, computed once per day per server process, off the
/// request path: a child process (<see cref="DailyReferenceMain"/>) plays the day's path with
/// the perfect pilot and prints the score, which is kept in memory for the last
/// <see cref="Kept"/> days. A request only reads what is there (null until the child has
/// answered) and asks for it. Children run one at a time, at most <see cref="MaxPending"/> days
/// wait for one, and only the kept days are worked out at all, so no run of reads (every past
/// day asked for in turn) can start more than one child at once or evict and recompute days.
/// Each child is bounded by <see cref="Limit"/>; a failed computation is logged and tried again
/// at the next ask.
/// </summary>
public sealed class DailyReferences
{
    /// <summary>Wall time a child may take before it is killed.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Days kept and worked out: today and the days before it, a few weeks of boards.</summary>
    public const int Kept = 64;

    /// <summary>Days that may wait for their child at once (the one being worked out included).</summary>
    public const int MaxPending = 4;

    private readonly ConcurrentDictionary<int, int> _scores = new();
    private readonly ConcurrentDictionary<int, Task> _working = new();
    private readonly Lock _asking = new();

    /// <summary>The last day's work asked for: each begins when the one before it has ended, so
    /// one child runs at a time.</summary>
    private Task _last = Task.CompletedTask;
    private readonly ILogger<ServerLog> _logger;
    private readonly Func<int, CancellationToken, Task<int>> _compute;

    public DailyReferences(ILogger<ServerLog> logger)
        : this(logger, null)
    {
    }

    /// <summary>With <paramref name="compute"/> in place of the child (tests).</summary>
    internal DailyReferences(ILogger<ServerLog> logger, Func<int, CancellationToken, Task<int>>? compute)
    {
        _logger = logger;
        _compute = compute ?? RunChildAsync;
    }

    /// <summary>Days waiting for their reference now (the one being worked out included).</summary>
    internal int Pending => _working.Count;

    /// <summary>The day's reference when computed; otherwise null, and the computation begins
    /// if the day is one of the kept days up to <paramref name="today"/>.</summary>
    public int? Get(int day, int today)
    {
        if (_scores.TryGetValue(day, out int score))
        {
            return score;
        }
        if (day <= today && day > today - Kept)
        {
            Want(day);
        }
        return null;
    }

    /// <summary>Begins computing the day's reference unless it is known, on its way, or too
    /// many days wait already (it is asked for again by the next read).</summary>
    public void Want(int day)
    {
        if (_scores.ContainsKey(day))
        {
            return;
        }
        lock (_asking)
        {
            if (_working.Count >= MaxPending || _working.ContainsKey(day))
            {
                return;
            }
            _last = _last.ContinueWith(_ => ComputeAsync(day), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _working[day] = _last;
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
            using var timeout = new CancellationTokenSource(Limit);
            int score = await _compute(day, timeout.Token).ConfigureAwait(false);
            Keep(day, score);
            ServerLog.DailyReference(_logger, day, score, clock.ElapsedMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or TimeoutException or IOException or System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            ServerLog.DailyReferenceFailed(_logger, day, e.Message);
        }
        finally
        {
            _working.TryRemove(day, out _);
        }
    }

    /// <summary>Works the day's reference out in a child process and reads its score.</summary>
    private static Task<int> RunChildAsync(int day, CancellationToken timeout)
    {
        var info = WorkerCommand.StartInfo([DailyReferenceMain.Flag, day.ToString(CultureInfo.InvariantCulture)]);
        info.RedirectStandardInput = false;
        // One short hot loop: compiled optimised at once, as the game's own build does.
        info.Environment["DOTNET_TC_QuickJit"] = "0";
        return DailyReferenceChild.ReadScoreAsync(info, Limit, timeout);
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
