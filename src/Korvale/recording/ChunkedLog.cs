namespace Korvale.Recording;

/// <summary>
/// Values appended one by one for a run's recording, kept in fixed chunks of
/// <see cref="ChunkLength"/> instead of one growing array: a run an hour long never copies what
/// it has recorded into ever larger arrays (which past 85 KB land on the large-object heap and
/// bring on full collections), and <see cref="Clear"/> keeps the chunks for the next run. A
/// finished run's values are handed on whole (<see cref="TakeOver"/>), chunks and all, and their
/// chunks come back to the log's pool when the recording is let go (<see cref="Release"/>).
/// </summary>
internal sealed class ChunkedLog<T>
    where T : struct
{
    public const int ChunkLength = 1024;

    private readonly ChunkPool<T>? _pool;
    private readonly int _chunkLength;
    private List<T[]> _chunks;
    private int _count;

    public ChunkedLog()
        : this(new ChunkPool<T>(), new List<T[]>(), 0, ChunkLength)
    {
    }

    private ChunkedLog(ChunkPool<T>? pool, List<T[]> chunks, int count, int chunkLength)
    {
        _pool = pool;
        _chunks = chunks;
        _count = count;
        _chunkLength = chunkLength;
    }

    public int Count => _count;

    /// <summary>Where the chunks come from and go back to.</summary>
    public ChunkPool<T>? Pool => _pool;

    /// <summary>How many spans the values are read in (<see cref="Span"/>).</summary>
    public int SpanCount => (_count + _chunkLength - 1) / _chunkLength;

    /// <summary>A whole array, read as a log of one span; nothing is copied, and nothing goes to
    /// a pool.</summary>
    public static ChunkedLog<T> Over(T[] values) =>
        new(null, values.Length == 0 ? new List<T[]>() : [values], values.Length, Math.Max(values.Length, 1));

    public void Add(T value)
    {
        int chunk = _count / _chunkLength;
        if (chunk == _chunks.Count)
        {
            _chunks.Add(_pool?.Take() ?? new T[_chunkLength]);
        }
        _chunks[chunk][_count % _chunkLength] = value;
        _count++;
    }

    /// <summary>The values in order, span by span: every span but the last is a whole chunk.</summary>
    public ReadOnlySpan<T> Span(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SpanCount);
        int start = index * _chunkLength;
        return _chunks[index].AsSpan(0, Math.Min(_chunkLength, _count - start));
    }

    /// <summary>Forgets the values; the chunks stay for the next ones.</summary>
    public void Clear() => _count = 0;

    /// <summary>A log of the values, in this log's chunks, leaving this one empty: it takes new
    /// chunks from the same pool.</summary>
    public ChunkedLog<T> TakeOver()
    {
        var taken = new ChunkedLog<T>(_pool, _chunks, _count, _chunkLength);
        _chunks = new List<T[]>();
        _count = 0;
        return taken;
    }

    /// <summary>Gives the chunks back to the pool; the log is empty after.</summary>
    public void Release()
    {
        _pool?.Give(_chunks);
        _chunks = new List<T[]>();
        _count = 0;
    }

    public T[] ToArray()
    {
        var all = new T[_count];
        for (int i = 0, at = 0; i < SpanCount; i++)
        {
            ReadOnlySpan<T> span = Span(i);
            span.CopyTo(all.AsSpan(at));
            at += span.Length;
        }
        return all;
    }
}
