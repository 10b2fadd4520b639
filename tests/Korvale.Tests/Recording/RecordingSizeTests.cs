using System.IO.Compression;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Xunit.Abstractions;

namespace Korvale.Tests.Recording;

public class RecordingSizeTests(ITestOutputHelper output)
{
    /// <summary>The figure in docs/recording-format.md: three minutes at 60 frames/s with ±300 µs
    /// of jitter and a drag in most frames. Also prints what Deflate would have made of the same
    /// body, the measurement behind the choice of Brotli.</summary>
    [Fact]
    public void ThreeMinutesOfPlayTakeAtMost64KB()
    {
        RunRecording r = SampleRecordings.Played(180);
        byte[] file = RecordingCodec.Encode(r);

        byte[] body;
        using (ByteSink built = RecordingBody.Build(r))
        {
            body = built.ToArray();
        }
        var deflated = new MemoryStream();
        using (var d = new DeflateStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            d.Write(body);
        }
        double minutes = r.GameSeconds / 60;
        output.WriteLine($"{r.FrameCount} frames, {r.Pointers.Length} pointer events, {minutes:F2} game minutes");
        output.WriteLine($"file {file.Length} bytes: {file.Length / minutes / 1024:F1} KiB per game minute");
        output.WriteLine($"body {body.Length} bytes before compression, {file.Length - RecordingCodec.ReadHeader(file).Length} with Brotli, {deflated.Length} with Deflate at its smallest");
        Assert.True(file.Length <= 64 * 1024, $"{file.Length} bytes");
    }

    [Fact]
    public void FixedFrameTimeAndNoInputCostLittleBeyondTheChecks()
    {
        var rng = new Random(1);
        var checks = new byte[36_000];
        rng.NextBytes(checks);
        RunRecording r = SampleRecordings.Make(Enumerable.Repeat(1 / 60f, checks.Length).ToArray(), checks: checks);

        int length = RecordingCodec.Encode(r).Length;

        output.WriteLine($"ten headless minutes: {length} bytes for {checks.Length} frames");
        Assert.True(length < checks.Length + 1024, $"{length} bytes");
    }

    /// <summary>Before compression: whole-microsecond jitter of ±300 µs and a drag on the grid
    /// take the short forms (nothing in the raw streams) at two bytes a value at most.</summary>
    [Fact]
    public void JitterAndDragTakeTheShortForms()
    {
        RunRecording r = SampleRecordings.Played(60);
        using ByteSink body = RecordingBody.Build(r);
        List<byte[]> streams = RecordingForge.Streams(body.ToArray());

        Assert.Empty(streams[1]);
        Assert.Empty(streams[6]);
        Assert.InRange(streams[0].Length, r.FrameCount, 2 * r.FrameCount);
        Assert.InRange(streams[4].Length, r.Pointers.Length, 2 * r.Pointers.Length);
        Assert.InRange(streams[5].Length, r.Pointers.Length, 2 * r.Pointers.Length);
    }
}
