/*
 * Checks that BoundedRead gives the whole content of a stream up to a byte limit and null above
 * it, in both the sync and the async form. The sizes sit on and around the limit, for seekable and
 * other streams, and a trickling stream hands the bytes over in small portions.
 */
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class BoundedReadTests
{
    public static TheoryData<int, int, int, bool> Sizes()
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (bool seekable in new[] { true, false })
        {
            // bytes in the stream, limit, bytes per read
            data.Add(0, 10, 4, seekable);
            data.Add(0, 0, 4, seekable);
            data.Add(1, 0, 4, seekable);
            data.Add(9, 10, 4, seekable);
            data.Add(10, 10, 4, seekable);
            data.Add(11, 10, 4, seekable);
            data.Add(100_000, 10, 4096, seekable);
            // 65,536 is 9,362 reads of 7 bytes and 2 more, so the limit falls inside a read and
            // not at the end of one.
            data.Add(65_536, 65_536, 7, seekable);
            data.Add(65_537, 65_536, 7, seekable);
            data.Add(40_000, 1 << 20, 1000, seekable);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task A_stream_within_the_limit_is_read_whole_and_a_larger_one_is_refused_after_one_byte_more(
        int size, int limit, int bytesPerRead, bool seekable)
    {
        byte[] content = new byte[size];
        // Seeding with the size gives the same bytes on each run, so a failing case can be
        // repeated.
        new Random(size).NextBytes(content);
        // Each form gets a stream of its own, because reading uses a stream up and Taken is
        // compared for each.
        var forSync = new TrickleStream(content, bytesPerRead, seekable);
        var forAsync = new TrickleStream(content, bytesPerRead, seekable);

        byte[]? read = BoundedRead.ReadToEnd(forSync, limit);
        byte[]? readAsync = await BoundedRead.ReadToEndAsync(forAsync, limit, CancellationToken.None);

        if (size <= limit)
        {
            Assert.Equal(content, read);
            Assert.Equal(content, readAsync);
        }
        else
        {
            Assert.Null(read);
            Assert.Null(readAsync);
            // One byte past the limit is enough to know the stream is too large: with 100,000
            // bytes and a limit of 10, 11 are taken.
            Assert.Equal(limit + 1, forSync.Taken);
            Assert.Equal(limit + 1, forAsync.Taken);
        }
    }

    [Fact]
    public void A_seekable_stream_is_read_from_its_position()
    {
        using var stream = new MemoryStream([1, 2, 3, 4, 5]);
        stream.Position = 2;

        // Three bytes are left from position 2, just the limit; from position 1 there are four, so
        // the result is null although only the start moved.
        Assert.Equal([3, 4, 5], BoundedRead.ReadToEnd(stream, 3));
        stream.Position = 1;
        Assert.Null(BoundedRead.ReadToEnd(stream, 3));
    }
}
