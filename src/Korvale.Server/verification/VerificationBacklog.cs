using System.Threading.Channels;

namespace Korvale.Server.Verification;

/// <summary>
/// The runs waiting for a worker. A submission is admitted only while fewer than the limit wait
/// (past it the server answers 503 with Retry-After); runs that were queued when the server last
/// stopped are queued again at the start whatever the limit, since they were admitted before.
/// The queue holds run ids only: the recordings wait in the store.
/// </summary>
public sealed class VerificationBacklog(int limit)
{
    private readonly Channel<string> _channel = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = false });
    private int _waiting;
    private int _inFlight;
    private int _mostWaiting;
    private long _replayTicks = TimeSpan.FromSeconds(1).Ticks;

    public int Limit => limit;

    public int Waiting => Volatile.Read(ref _waiting);

    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The most runs that waited at once since the start (admitted ones; a restart's
    /// requeued runs count too).</summary>
    public int MostWaiting => Volatile.Read(ref _mostWaiting);

    internal ChannelReader<string> Reader => _channel.Reader;

    /// <summary>Takes a place in the queue for a submission; false when it is full.</summary>
    public bool TryAdmit()
    {
        while (true)
        {
            int now = Volatile.Read(ref _waiting);
            if (now >= limit)
            {
                return false;
            }
            if (Interlocked.CompareExchange(ref _waiting, now + 1, now) == now)
            {
                NoteMost(now + 1);
                return true;
            }
        }
    }

    /// <summary>Gives back a place taken by <see cref="TryAdmit"/> whose run was not queued.</summary>
    public void Cancel() => Interlocked.Decrement(ref _waiting);

    /// <summary>Queues a run whose place was taken.</summary>
    public void Enqueue(string runId) => _channel.Writer.TryWrite(runId);

    /// <summary>Queues a run found queued in the store at the start.</summary>
    public void Requeue(string runId)
    {
        NoteMost(Interlocked.Increment(ref _waiting));
        _channel.Writer.TryWrite(runId);
    }

    internal void Taken()
    {
        Interlocked.Decrement(ref _waiting);
        Interlocked.Increment(ref _inFlight);
    }

    internal void Done() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Notes how long a replay took: a running mean of the last few dozen.</summary>
    internal void NoteReplay(TimeSpan took)
    {
        long mean = Interlocked.Read(ref _replayTicks);
        Interlocked.Exchange(ref _replayTicks, mean + (took.Ticks - mean) / 16);
    }

    /// <summary>When a refused submission may try again: the time the workers need for the runs
    /// waiting now, at the replays' recent pace (1 to 60 s).</summary>
    public int RetryAfterSeconds(int workers)
    {
        double seconds = Waiting * TimeSpan.FromTicks(Interlocked.Read(ref _replayTicks)).TotalSeconds / workers;
        return (int)Math.Clamp(Math.Ceiling(seconds), 1, 60);
    }

    private void NoteMost(int waiting)
    {
        int most;
        while (waiting > (most = Volatile.Read(ref _mostWaiting)) && Interlocked.CompareExchange(ref _mostWaiting, waiting, most) != most)
        {
        }
    }
}
