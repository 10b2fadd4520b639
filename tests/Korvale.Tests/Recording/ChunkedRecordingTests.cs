using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Tests.Recording;

/// <summary>Recordings kept in the recorder's chunks, as a finished run hands them on: they
/// encode as the same recording of plain arrays does, also in chunks a longer run filled before,
/// and once let go they are no longer read.</summary>
public class ChunkedRecordingTests
{
    private const int Chunk = ChunkedLog<float>.ChunkLength;

    private readonly ChunkedLog<float> _times = new();
    private readonly ChunkedLog<RecordedPointer> _pointers = new();
    private readonly ChunkedLog<byte> _checks = new();

    public static TheoryData<int, int> Lengths => new()
    {
        // Frames of the run to encode, frames of the longer run whose chunks it reuses.
        { 1, 0 },
        { 1, 3 * Chunk + 5 },
        { Chunk - 1, 2 * Chunk },
        { Chunk, 2 * Chunk },
        { Chunk + 1, 2 * Chunk + 1 },
        { 3000, 5000 },
        { 3 * 3600, 4 * 3600 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_chunked_recording_encodes_as_its_arrays_do_in_chunks_a_longer_run_filled_first(int frames, int earlier)
    {
        int given = 0;
        if (earlier > 0)
        {
            var longer = Chunked(SampleRecordings.Played(1 + earlier / 60, seed: 3));
            longer.Release();
            given = Chunks(longer.FrameCount);
        }
        RunRecording plain = Sample(frames);

        RunRecording chunked = Chunked(plain);

        // The frame times went into the earlier run's chunks, new ones only past those.
        Assert.Equal(Math.Max(0, given - Chunks(frames)), _times.Pool!.Free);
        Assert.Equal(plain.FrameCount, chunked.FrameCount);
        Assert.Equal(RecordingCodec.Encode(plain), RecordingCodec.Encode(chunked));
        RecordingAssert.Same(plain, chunked);
    }

    [Fact]
    public void A_recording_is_read_until_its_last_holder_lets_it_go_and_never_after()
    {
        RunRecording plain = Sample(2500);
        RunRecording chunked = Chunked(plain);
        byte[] expected = RecordingCodec.Encode(plain);
        chunked.Hold();
        int[] framesBefore = chunked.Pointers.Select(p => p.Frame).ToArray();

        chunked.Release();
        Assert.Equal(expected, RecordingCodec.Encode(chunked));
        chunked.Release();

        Assert.Throws<ObjectDisposedException>(() => RecordingCodec.Encode(chunked));
        Assert.Throws<ObjectDisposedException>(() => chunked.FrameTimes);
        Assert.Throws<ObjectDisposedException>(chunked.Hold);
        Assert.Throws<InvalidOperationException>(chunked.Release);
        // What was read while it was held stays as it was; so do the counts.
        Assert.Equal(plain.Pointers.Select(p => p.Frame), framesBefore);
        Assert.Equal(plain.Pointers, chunked.Pointers);
        Assert.Equal(2500, chunked.FrameCount);
    }

    private static int Chunks(int values) => (values + Chunk - 1) / Chunk;

    /// <summary>A played sample cut to <paramref name="frames"/> frames, its pointer events
    /// with it.</summary>
    private static RunRecording Sample(int frames)
    {
        RunRecording r = SampleRecordings.Played(1 + frames / 60);
        return SampleRecordings.Make(r.FrameTimes[..frames], r.Pointers.Where(p => p.Frame < frames).ToArray(), checks: r.Checks[..frames]);
    }

    /// <summary>The recording as the recorder hands one on: its long logs in the test's chunked
    /// logs, taken over.</summary>
    private RunRecording Chunked(RunRecording r)
    {
        foreach (float t in r.FrameTimes)
        {
            _times.Add(t);
        }
        foreach (RecordedPointer p in r.Pointers)
        {
            _pointers.Add(p);
        }
        foreach (byte c in r.Checks)
        {
            _checks.Add(c);
        }
        return new RunRecording(new RunLogs(_times.TakeOver(), _pointers.TakeOver(), _checks.TakeOver()))
        {
            GameVersion = r.GameVersion,
            Start = r.Start,
            BackPresses = r.BackPresses,
            PauseRequests = r.PauseRequests,
            Answers = r.Answers,
            Outcome = r.Outcome,
        };
    }
}
