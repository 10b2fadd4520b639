using System.IO.Hashing;

namespace Korvale.Recording.Codec;

/// <summary>
/// A run recording as bytes, and back: a header (<see cref="HeaderFormat"/>) and a compressed
/// body of column streams (<see cref="RecordingBody"/>). Every value comes back bit for bit,
/// floats included whatever they hold. The layout is described in docs/recording-format.md.
/// </summary>
public static class RecordingCodec
{
    /// <summary>The recording as bytes. Throws <see cref="ArgumentException"/> for a recording
    /// the format cannot hold (beyond <see cref="RecordingLimits"/>, events out of order or
    /// outside the run, unknown kinds), which the decoder would refuse.</summary>
    public static byte[] Encode(RunRecording recording)
    {
        using EncodedRecording file = EncodeUnmanaged(recording);
        return file.Bytes.ToArray();
    }

    /// <summary>The recording as bytes, as <see cref="Encode"/> gives them, in native memory that
    /// is freed when the result is disposed: encoding a run allocates nothing large on the
    /// collected heap.</summary>
    public static EncodedRecording EncodeUnmanaged(RunRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        EncodeChecks.Check(recording);
        using var stored = new ByteSink();
        int bodyLength;
        using (ByteSink body = RecordingBody.Build(recording))
        {
            bodyLength = body.Length;
            BodyCompression.Compress(body.Written, stored);
        }
        var file = new ByteSink(stored.Length + 256);
        try
        {
            HeaderFormat.WriteUpToCrc(file, recording, bodyLength, stored.Length);
            var crc = new Crc32();
            crc.Append(file.Written);
            crc.Append(stored.Written);
            file.WriteUInt32(crc.GetCurrentHashAsUInt32());
            file.WriteBytes(stored.Written);
            if (file.Length > RecordingLimits.MaxFileBytes)
            {
                throw new ArgumentException($"the recording takes {file.Length} bytes, more than the limit of {RecordingLimits.MaxFileBytes}", nameof(recording));
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return new EncodedRecording(file);
    }

    /// <summary>The header alone, from a whole recording or its first bytes; nothing of the body
    /// is read or checked.</summary>
    public static RecordingHeader ReadHeader(ReadOnlySpan<byte> data) => HeaderReader.Read(data);

    /// <summary>The recording in <paramref name="data"/>; throws
    /// <see cref="RecordingFormatException"/>, and nothing else, for any bytes that are not a
    /// whole, undamaged recording within <see cref="RecordingLimits"/>.</summary>
    public static RunRecording Decode(ReadOnlySpan<byte> data)
    {
        RecordingHeader h = HeaderReader.Read(data);
        long whole = (long)h.Length + h.StoredBodyLength;
        if (data.Length < whole)
        {
            throw new RecordingFormatException($"recording is truncated: {data.Length} bytes of {whole}");
        }
        if (data.Length > whole)
        {
            throw new RecordingFormatException($"recording has {data.Length - whole} bytes after its end");
        }
        ReadOnlySpan<byte> stored = data[h.Length..];
        var crc = new Crc32();
        crc.Append(data[..(h.Length - sizeof(uint))]);
        crc.Append(stored);
        uint actual = crc.GetCurrentHashAsUInt32();
        if (actual != h.Crc)
        {
            throw new RecordingFormatException($"recording is damaged: its CRC-32 is {actual:x8} where the header says {h.Crc:x8}");
        }
        byte[] body = BodyCompression.Decompress(stored, h.BodyLength);
        return RecordingBody.Parse(body, h);
    }
}
