using System.Diagnostics;
using System.Globalization;
using Korvale.Daily;
using Korvale.Desktop.Recording.Watching;
using Korvale.Engine;

namespace Korvale.Desktop.Services.Daily;

/// <summary>
/// The reference score of a day's path worked out on this computer, for the daily panel when no
/// server tells it: the game started again as a child (<c>korvale --daily-reference DAY</c>,
/// <see cref="DailyReference"/>, a world of its own, since the game's controllers hold
/// class-wide slots) prints it. Off the main thread, once per day per session, within
/// <see cref="Limit"/>; the answer reaches the game on the main thread. A failure is one log line.
/// </summary>
public sealed class LocalReferences(World world, ReplayLaunch? launch)
{
    public const string Flag = "--daily-reference";

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Dictionary<int, int> _known = new();
    private readonly Dictionary<int, List<Action<int?>>> _waiting = new();

    /// <summary>The day's reference when known, else null.</summary>
    public int? Known(int day) => _known.TryGetValue(day, out int score) ? score : null;

    /// <summary>Gives the day's reference to <paramref name="completed"/> on the main thread
    /// (null when it could not be worked out), working it out first when it is not known.</summary>
    public void Get(int day, Action<int?> completed)
    {
        if (_known.TryGetValue(day, out int known))
        {
            world.Post(() => completed(known));
            return;
        }
        if (_waiting.TryGetValue(day, out var list))
        {
            list.Add(completed);
            return;
        }
        _waiting[day] = [completed];
        if (launch == null)
        {
            Done(day, null, "the game cannot tell its own program to start it again");
            return;
        }
        var start = new ProcessStartInfo(launch.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string a in launch.Before)
        {
            start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(day.ToString(CultureInfo.InvariantCulture));
        _ = Task.Run(async () =>
        {
            var (score, problem) = await RunAsync(start).ConfigureAwait(false);
            world.Post(() => Done(day, score, problem));
        });
    }

    private void Done(int day, int? score, string? problem)
    {
        if (score is int s)
        {
            _known[day] = s;
        }
        else
        {
            world.Log.Line($"daily: the reference score of {DailyPath.DateOf(day)} was not worked out: {problem}");
        }
        if (_waiting.Remove(day, out var waiters))
        {
            waiters.ForEach(w => w(score));
        }
    }

    private static async Task<(int? Score, string? Problem)> RunAsync(ProcessStartInfo start)
    {
        try
        {
            using var timeout = new CancellationTokenSource(Limit);
            return (await DailyReferenceChild.ReadScoreAsync(start, Limit, timeout.Token).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or TimeoutException)
        {
            return (null, e.Message);
        }
    }
}
