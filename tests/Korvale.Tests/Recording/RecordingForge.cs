using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Korvale.Recording.Codec;

namespace Korvale.Tests.Recording;

/// <summary>
/// Makes bad files out of good ones by the documented layout (docs/recording-format.md):
/// writes a header field at its offset, swaps the body, and puts a correct CRC back, so that a
/// damaged field reaches the check that should refuse it rather than stopping at the CRC.
/// </summary>
internal static class RecordingForge
{
    /// <summary>Offset of the fixed fields after the game version.</summary>
    public static int Fixed(byte[] file) => 7 + file[6];

    public static int FlagsAt(byte[] file) => Fixed(file) + 36;

    public static int DayAt(byte[] file) => Fixed(file) + 37;

    /// <summary>The ghost's name's length; the name follows it.</summary>
    public static int GhostLengthAt(byte[] file) => Fixed(file) + 41;

    /// <summary>Offset of the outcome's score, the counts after it and the outcome's frames.</summary>
    public static int Counts(byte[] file) => Fixed(file) + 42 + file[GhostLengthAt(file)];

    public static int FrameCountAt(byte[] file) => Counts(file) + 4;

    public static int PointerCountAt(byte[] file) => Counts(file) + 8;

    public static int BackPressCountAt(byte[] file) => Counts(file) + 12;

    public static int AnswerCountAt(byte[] file) => Counts(file) + 16;

    /// <summary>The pause request count; the pause and resume frame counts follow it.</summary>
    public static int PauseRequestCountAt(byte[] file) => Counts(file) + 22;

    /// <summary>The outcome's frames: crashes, revives, pauses, resumes.</summary>
    public static int OutcomeFramesAt(byte[] file) => Counts(file) + 30;

    /// <summary>The body's length before compression; the stored length and the CRC follow.</summary>
    public static int BodyLengthAt(byte[] file)
    {
        int c = Counts(file);
        int pauses = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(c + 26));
        int resumes = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(c + 28));
        return c + 30 + 4 * (file[c + 20] + file[c + 21] + pauses + resumes);
    }

    public static int CrcAt(byte[] file) => BodyLengthAt(file) + 8;

    /// <summary>True when the file is long enough for its header's CRC field (a mutated length
    /// may put it past the end).</summary>
    public static bool HasCrc(byte[] file) =>
        file.Length > 6 && GhostLengthAt(file) < file.Length && Counts(file) + 30 < file.Length && CrcAt(file) + 4 <= file.Length;

    public static byte[] WithUInt32(byte[] file, int offset, uint value, bool fixCrc = true)
    {
        byte[] copy = (byte[])file.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(offset), value);
        return fixCrc ? FixCrc(copy) : copy;
    }

    public static byte[] WithByte(byte[] file, int offset, byte value, bool fixCrc = true)
    {
        byte[] copy = (byte[])file.Clone();
        copy[offset] = value;
        return fixCrc ? FixCrc(copy) : copy;
    }

    /// <summary>Writes the CRC the file's header and stored body call for.</summary>
    public static byte[] FixCrc(byte[] file)
    {
        int at = CrcAt(file);
        var crc = new Crc32();
        crc.Append(file.AsSpan(0, at));
        crc.Append(file.AsSpan(at + 4));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), crc.GetCurrentHashAsUInt32());
        return file;
    }

    /// <summary>The body of a good file, decompressed.</summary>
    public static byte[] Body(byte[] file)
    {
        RecordingHeader h = RecordingCodec.ReadHeader(file);
        return BodyCompression.Decompress(file.AsSpan(h.Length), h.BodyLength);
    }

    /// <summary>The file with its stored body replaced by <paramref name="stored"/> and the
    /// body length set to <paramref name="bodyLength"/>.</summary>
    public static byte[] WithStoredBody(byte[] file, byte[] stored, int bodyLength)
    {
        int lengths = BodyLengthAt(file);
        byte[] forged = new byte[lengths + 12 + stored.Length];
        file.AsSpan(0, lengths).CopyTo(forged);
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(lengths), (uint)bodyLength);
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(lengths + 4), (uint)stored.Length);
        stored.CopyTo(forged, lengths + 12);
        return FixCrc(forged);
    }

    /// <summary>The file with another (uncompressed) body, compressed and framed correctly.</summary>
    public static byte[] WithBody(byte[] file, byte[] body) => WithStoredBody(file, Compress(body), body.Length);

    public static byte[] Compress(byte[] body, int window = 20)
    {
        var stored = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        Assert.True(BrotliEncoder.TryCompress(body, stored, out int written, 1, window));
        return stored[..written];
    }

    /// <summary>The body's eleven streams, in their order: frame time tokens, frame time raw bits,
    /// pointer frames, heads, x, y, pointer raw bits, back presses, answers, checks, pause requests.</summary>
    public static List<byte[]> Streams(byte[] body)
    {
        var streams = new List<byte[]>();
        int at = 0;
        while (at < body.Length)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = body[at++];
                length |= (b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
            }
            streams.Add(body[at..(at + length)]);
            at += length;
        }
        Assert.Equal(11, streams.Count);
        return streams;
    }

    public static byte[] Join(IEnumerable<byte[]> streams)
    {
        var sink = new ByteSink();
        foreach (byte[] s in streams)
        {
            sink.WriteVarint((ulong)s.Length);
            sink.WriteBytes(s);
        }
        return sink.ToArray();
    }

    /// <summary>The file with stream <paramref name="index"/> of its body replaced.</summary>
    public static byte[] WithStream(byte[] file, int index, byte[] stream)
    {
        List<byte[]> streams = Streams(Body(file));
        streams[index] = stream;
        return WithBody(file, Join(streams));
    }
}
