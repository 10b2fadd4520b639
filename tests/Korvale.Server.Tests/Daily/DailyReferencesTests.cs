using System.Collections.Concurrent;
using Korvale.Server.Daily;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvale.Server.Tests.Daily;

/// <summary>The references are worked out off the request path by children that cost a second
/// or more each: reads of many days at once must not start many children, nor work out days
/// outside the kept window again and again.</summary>
public class DailyReferencesTests
{
    private const int Today = 20_812;

    /// <summary>A stand-in for the child: each day's work waits until the test lets it finish,
    /// and the most that ran at once is counted.</summary>
    private sealed class GatedWork
    {
        private readonly ConcurrentDictionary<int, TaskCompletionSource> _gates = new();
        private int _running;

        public int MostAtOnce { get; private set; }

        public ConcurrentQueue<int> Started { get; } = new();

        public async Task<int> ComputeAsync(int day, CancellationToken ct)
        {
            int now = Interlocked.Increment(ref _running);
            MostAtOnce = Math.Max(MostAtOnce, now);
            Started.Enqueue(day);
            try
            {
                await Gate(day).Task.WaitAsync(ct);
                return day % 1000;
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
        }

        public void Finish(int day) => Gate(day).TrySetResult();

        private TaskCompletionSource Gate(int day) => _gates.GetOrAdd(day, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    private static async Task Eventually(Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the references did not settle within 10 s");
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task Reads_of_many_days_start_one_child_at_a_time_and_queue_a_few()
    {
        var work = new GatedWork();
        var references = new DailyReferences(NullLogger<ServerLog>.Instance, work.ComputeAsync);

        for (int d = Today; d > Today - 40; d--)
        {
            Assert.Null(references.Get(d, Today));
        }
        Assert.Equal(DailyReferences.MaxPending, references.Pending);

        for (int d = Today; d > Today - DailyReferences.MaxPending; d--)
        {
            work.Finish(d);
        }
        await Eventually(() => references.Pending == 0);
        Assert.Equal(1, work.MostAtOnce);
        Assert.Equal(DailyReferences.MaxPending, work.Started.Count);
        Assert.Equal(Today % 1000, references.Get(Today, Today));

        // A day refused while the queue was full is taken when asked again.
        Assert.Null(references.Get(Today - 10, Today));
        work.Finish(Today - 10);
        await Eventually(() => references.Pending == 0);
        Assert.Equal((Today - 10) % 1000, references.Get(Today - 10, Today));
    }

    [Theory]
    [InlineData(Today - DailyReferences.Kept)]
    [InlineData(Today - 300)]
    [InlineData(Today + 1)]
    public void Days_outside_the_kept_window_are_not_worked_out(int day)
    {
        var work = new GatedWork();
        var references = new DailyReferences(NullLogger<ServerLog>.Instance, work.ComputeAsync);

        Assert.Null(references.Get(day, Today));

        Assert.Equal(0, references.Pending);
        Assert.Empty(work.Started);
    }
}
