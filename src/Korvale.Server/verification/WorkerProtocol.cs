using System.Buffers.Binary;
using System.Text.Json;
using Korvale.Server.Protocol;

namespace Korvale.Server.Verification;

/// <summary>
/// How the server and a worker process talk over the worker's standard input and output: each
/// message is a four-byte little-endian length and that many bytes. A request holds the number
/// of frames asked about (u32), the frames (u32 each) and then the recording's bytes; the answer
/// is a <see cref="WorkerVerdict"/> as UTF-8 JSON. One request at a time, answered in order.
/// </summary>
public static class WorkerProtocol
{
    /// <summary>Event frames one request may ask about.</summary>
    public const int MaxFrames = 4096;

    public const int MaxRequestBytes = Recording.Codec.RecordingLimits.MaxFileBytes + 4 + 4 * MaxFrames;

    public const int MaxAnswerBytes = 1 << 20;

    public static byte[] Request(IReadOnlyList<int> frames, byte[] recording)
    {
        byte[] message = new byte[4 + 4 * frames.Count + recording.Length];
        BinaryPrimitives.WriteInt32LittleEndian(message, frames.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4 + 4 * i), frames[i]);
        }
        recording.CopyTo(message, 4 + 4 * frames.Count);
        return message;
    }

    /// <summary>The frames and the recording in a request, or false when it is not one.</summary>
    public static bool TryParseRequest(byte[] message, out int[] frames, out byte[] recording)
    {
        frames = [];
        recording = [];
        if (message.Length < 4)
        {
            return false;
        }
        int n = BinaryPrimitives.ReadInt32LittleEndian(message);
        if (n < 0 || n > MaxFrames || message.Length < 4 + 4L * n)
        {
            return false;
        }
        frames = new int[n];
        for (int i = 0; i < n; i++)
        {
            frames[i] = BinaryPrimitives.ReadInt32LittleEndian(message.AsSpan(4 + 4 * i));
        }
        recording = message[(4 + 4 * n)..];
        return true;
    }

    public static byte[] Answer(WorkerVerdict verdict) => JsonSerializer.SerializeToUtf8Bytes(verdict, ProtocolJson.Default.WorkerVerdict);

    public static WorkerVerdict? ParseAnswer(byte[] message)
    {
        try
        {
            return JsonSerializer.Deserialize(message, ProtocolJson.Default.WorkerVerdict);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static async Task WriteAsync(Stream stream, byte[] message, CancellationToken ct)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, message.Length);
        await stream.WriteAsync(length, ct);
        await stream.WriteAsync(message, ct);
        await stream.FlushAsync(ct);
    }

    /// <summary>The next message, or null at the end of the stream (or a length beyond
    /// <paramref name="max"/>, which ends the conversation).</summary>
    public static async Task<byte[]?> ReadAsync(Stream stream, int max, CancellationToken ct)
    {
        byte[] length = new byte[4];
        if (!await FillAsync(stream, length, ct))
        {
            return null;
        }
        int n = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (n < 0 || n > max)
        {
            return null;
        }
        byte[] message = new byte[n];
        return await FillAsync(stream, message, ct) ? message : null;
    }

    private static async Task<bool> FillAsync(Stream stream, byte[] buffer, CancellationToken ct)
    {
        int at = 0;
        while (at < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(at), ct);
            if (read == 0)
            {
                return false;
            }
            at += read;
        }
        return true;
    }
}
