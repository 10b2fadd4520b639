namespace Korvale.Recording;

/// <summary>
/// Values appended one by one for a run's recording, kept in fixed chunks of
/// <see cref="ChunkLength"/> instead of one growing array: a run an hour long never copies what
/// it has recorded into ever larger arrays (which past 85 KB land on the large-object heap and
/// bring on full collections), and <see cref="Clear"/> keeps the chunks for the next run.
/// </summary>
internal sealed class ChunkedLog<T>
    where T : struct
{
    public const int ChunkLength = 1024;

    private readonly List<T[]> _chunks = new();
    private int _count;

    public int Count => _count;

    public void Add(T value)
    {
        int chunk = _count / ChunkLength;
        if (chunk == _chunks.Count)
        {
            _chunks.Add(new T[ChunkLength]);
        }
        _chunks[chunk][_count % ChunkLength] = value;
        _count++;
    }

    /// <summary>Forgets the values; the chunks stay for the next ones.</summary>
    public void Clear() => _count = 0;

    public T[] ToArray()
    {
        var all = new T[_count];
        for (int at = 0, chunk = 0; at < _count; at += ChunkLength, chunk++)
        {
            Array.Copy(_chunks[chunk], 0, all, at, Math.Min(ChunkLength, _count - at));
        }
        return all;
    }
}
