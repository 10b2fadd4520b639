namespace Korvale.Recording;

/// <summary>
/// The chunks of a <see cref="ChunkedLog{T}"/> and of the logs taken over from it, kept for
/// reuse once a recording made of them is let go. A recording is let go on the thread that kept
/// it (the archive's), while the game's thread takes chunks for the next run, hence the lock.
/// </summary>
internal sealed class ChunkPool<T>
    where T : struct
{
    private readonly Stack<T[]> _free = new();

    /// <summary>How many chunks are waiting to be reused.</summary>
    public int Free
    {
        get
        {
            lock (_free)
            {
                return _free.Count;
            }
        }
    }

    public T[] Take()
    {
        lock (_free)
        {
            if (_free.TryPop(out T[]? chunk))
            {
                return chunk;
            }
        }
        return new T[ChunkedLog<T>.ChunkLength];
    }

    public void Give(List<T[]> chunks)
    {
        lock (_free)
        {
            foreach (T[] chunk in chunks)
            {
                _free.Push(chunk);
            }
        }
    }
}
