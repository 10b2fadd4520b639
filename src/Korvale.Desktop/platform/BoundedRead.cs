namespace Korvale.Desktop.Platform;

/// <summary>
/// Reads a stream to its end when it holds at most a given number of bytes. At most one byte
/// past the limit is ever read, so a huge file or an endless answer costs no more than the
/// limit; the buffer starts at the stream's length when that is known and grows as needed.
/// </summary>
internal static class BoundedRead
{
    private const int FirstBufferBytes = 16 * 1024;

    /// <summary>Everything from the stream's position to its end, or null when that is more
    /// than <paramref name="limit"/> bytes.</summary>
    public static byte[]? ReadToEnd(Stream stream, int limit)
    {
        byte[]? buffer = FirstBuffer(stream, limit);
        int read = 0, n;
        do
        {
            buffer = WithRoom(buffer, read, limit);
            if (buffer == null)
            {
                return null;
            }

            n = stream.Read(buffer, read, buffer.Length - read);
            read += n;
        }
        while (n > 0);

        return Trimmed(buffer, read);
    }

    /// <inheritdoc cref="ReadToEnd"/>
    public static async Task<byte[]?> ReadToEndAsync(Stream stream, int limit, CancellationToken cancel)
    {
        byte[]? buffer = FirstBuffer(stream, limit);
        int read = 0, n;
        do
        {
            buffer = WithRoom(buffer, read, limit);
            if (buffer == null)
            {
                return null;
            }

            n = await stream.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false);
            read += n;
        }
        while (n > 0);

        return Trimmed(buffer, read);
    }

    private static byte[] FirstBuffer(Stream stream, int limit)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(limit, Array.MaxLength - 1);

        // One byte more than is left: reading a file of known length to its end needs no growing.
        long wanted = stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) + 1 : FirstBufferBytes;
        return new byte[Math.Min(wanted, limit + 1L)];
    }

    /// <summary>The buffer with room after <paramref name="read"/> bytes, grown when it is full;
    /// null once more than <paramref name="limit"/> bytes have been read.</summary>
    private static byte[]? WithRoom(byte[] buffer, int read, int limit)
    {
        if (read < buffer.Length)
        {
            return buffer;
        }

        if (read > limit)
        {
            return null;
        }

        var larger = new byte[Math.Min(limit + 1L, buffer.Length * 2L)];
        buffer.AsSpan(0, read).CopyTo(larger);
        return larger;
    }

    private static byte[] Trimmed(byte[] buffer, int read) => read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
}
