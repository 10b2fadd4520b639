using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Server.Tests.Support;

/// <summary>Cheats made from honest recordings, the way a cheater with the game's code would make
/// them: changed and encoded again, so that the file itself is sound (its CRC fits).</summary>
internal static class Tamper
{
    public static RunRecording With(RunRecording r, RunOutcome? outcome = null, float[]? frameTimes = null, RecordedPointer[]? pointers = null, RunStart? start = null) => new()
    {
        GameVersion = r.GameVersion,
        Start = start ?? r.Start,
        FrameTimes = frameTimes ?? r.FrameTimes,
        Pointers = pointers ?? r.Pointers,
        BackPresses = r.BackPresses,
        Answers = r.Answers,
        Checks = r.Checks,
        Outcome = outcome ?? r.Outcome,
    };

    public static RunRecording EditedScore(RunRecording r) => With(r, outcome: r.Outcome with { Score = r.Outcome.Score + 50 });

    /// <summary>One finger position, in the middle of the run, a pixel to the side.</summary>
    public static RunRecording MovedFinger(RunRecording r)
    {
        var pointers = (RecordedPointer[])r.Pointers.Clone();
        int i = Array.FindIndex(pointers, p => p.Frame >= r.FrameCount / 2 && p.Kind == PointerEventKind.Move);
        if (i < 0)
        {
            i = Array.FindLastIndex(pointers, p => p.Kind == PointerEventKind.Move);
        }
        pointers[i] = pointers[i] with { X = pointers[i].X + 1 };
        return With(r, pointers: pointers);
    }

    /// <summary>One frame time, early in the run's live part, times <paramref name="factor"/>.</summary>
    public static RunRecording ScaledFrameTime(RunRecording r, float factor)
    {
        var times = (float[])r.FrameTimes.Clone();
        int at = Math.Max(1, (r.Outcome.Crashes.Count > 0 ? r.Outcome.Crashes[0] : r.FrameCount) / 2);
        times[at] *= factor;
        return With(r, frameTimes: times);
    }

    /// <summary>The file with its stored body replaced by Brotli of the real body followed by
    /// <paramref name="extra"/> zero bytes: a few kilobytes that inflate past what the header
    /// says.</summary>
    public static byte[] BrotliBomb(byte[] file, int extra)
    {
        var header = RecordingCodec.ReadHeader(file);
        byte[] body = new byte[header.BodyLength + extra];
        using (var decoder = new BrotliDecoder())
        {
            Assert.Equal(System.Buffers.OperationStatus.Done, decoder.Decompress(file.AsSpan(header.Length), body, out _, out int written));
            Assert.Equal(header.BodyLength, written);
        }
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(body);
        }
        byte[] stored = packed.ToArray();
        int lengths = header.Length - 12;
        byte[] forged = new byte[header.Length + stored.Length];
        file.AsSpan(0, header.Length).CopyTo(forged);
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(lengths + 4), (uint)stored.Length);
        stored.CopyTo(forged, header.Length);
        var crc = new Crc32();
        crc.Append(forged.AsSpan(0, lengths + 8));
        crc.Append(stored);
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(lengths + 8), crc.GetCurrentHashAsUInt32());
        return forged;
    }
}
