/*
 * Checks that a cleared ChunkedLog can be filled again: a single theory fills a log, clears it,
 * refills it, and compares count and contents with the second fill alone.
 */
using Korvale.Recording;

namespace Korvale.Tests.Recording;

public class ChunkedLogTests
{
    /// <summary>A log filled, cleared and filled again gives back exactly the second values, in
    /// order, across chunk boundaries.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(ChunkedLog<int>.ChunkLength, ChunkedLog<int>.ChunkLength - 1)]
    [InlineData(ChunkedLog<int>.ChunkLength - 1, ChunkedLog<int>.ChunkLength)]
    [InlineData(3000, 1025)]
    [InlineData(10, 3 * ChunkedLog<int>.ChunkLength + 7)]
    public void AfterAClearOnlyTheNewValuesComeBack(int first, int second)
    {
        var log = new ChunkedLog<int>();
        for (int i = 0; i < first; i++)
        {
            // These values are all negative while the second fill starts at 0 and rises by 7, so a
            // leftover cannot pass for a new value.
            log.Add(-1 - i);
        }
        log.Clear();
        for (int i = 0; i < second; i++)
        {
            log.Add(i * 7);
        }

        Assert.Equal(second, log.Count);
        Assert.Equal(Enumerable.Range(0, second).Select(i => i * 7), log.ToArray());
    }
}
