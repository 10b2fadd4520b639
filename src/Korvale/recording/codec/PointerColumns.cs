using Korvale.Engine;

namespace Korvale.Recording.Codec;

/// <summary>
/// Pointer events in four parallel streams and one shared raw stream: each event's frame (a
/// <see cref="FrameDeltas"/> distance), its head (ZigZag(finger) × 4 + kind), its x token and its
/// y token. A coordinate token t ≥ 1 is a position on the 1/16 pixel grid, n = n' + ZigZag(t − 1)
/// with n' the previous event's n for that axis (0 before the first); token 0 takes the next four
/// bytes of the raw stream as the float's bits (x before y within an event).
/// </summary>
internal static class PointerColumns
{
    private const ulong RawCoordinate = 0;

    /// <summary>A grid step spans at most 2^25 either way.</summary>
    private const ulong MaxCoordinateToken = 1 + (1UL << 26);

    private const ulong MaxHead = (ulong)uint.MaxValue << 2 | 3;

    public static void Write(ChunkedLog<RecordedPointer> pointers, ByteSink frames, ByteSink heads, ByteSink xs, ByteSink ys, ByteSink raw)
    {
        int frame = 0;
        long x = 0, y = 0;
        for (int i = 0; i < pointers.SpanCount; i++)
        {
            foreach (RecordedPointer p in pointers.Span(i))
            {
                FrameDeltas.Write(frames, ref frame, p.Frame);
                heads.WriteVarint(ZigZag.Encode(p.Finger) << 2 | (uint)p.Kind);
                WriteCoordinate(p.X, xs, raw, ref x);
                WriteCoordinate(p.Y, ys, raw, ref y);
            }
        }
    }

    public static RecordedPointer[] Read(ref ByteReader frames, ref ByteReader heads, ref ByteReader xs, ref ByteReader ys, ref ByteReader raw, int count, int frameCount)
    {
        int shortest = Math.Min(Math.Min(frames.Remaining, heads.Remaining), Math.Min(xs.Remaining, ys.Remaining));
        if (count > shortest)
        {
            throw frames.Fail($"streams are too short for {count} events");
        }
        var pointers = new RecordedPointer[count];
        int frame = 0;
        long x = 0, y = 0;
        for (int i = 0; i < count; i++)
        {
            FrameDeltas.Read(ref frames, ref frame, frameCount);
            ulong head = heads.ReadVarint(MaxHead);
            var kind = (PointerEventKind)(head & 3);
            int finger = (int)ZigZag.Decode(head >> 2);
            float px = ReadCoordinate(ref xs, ref raw, ref x);
            float py = ReadCoordinate(ref ys, ref raw, ref y);
            pointers[i] = new RecordedPointer(frame, kind, finger, px, py);
        }
        return pointers;
    }

    private static void WriteCoordinate(float v, ByteSink tokens, ByteSink raw, ref long previous)
    {
        if (Sixteenths.TryFrom(v, out int n))
        {
            tokens.WriteVarint(1 + ZigZag.Encode(n - previous));
            previous = n;
        }
        else
        {
            tokens.WriteVarint(RawCoordinate);
            raw.WriteInt32(BitConverter.SingleToInt32Bits(v));
        }
    }

    private static float ReadCoordinate(ref ByteReader tokens, ref ByteReader raw, ref long previous)
    {
        ulong token = tokens.ReadVarint(MaxCoordinateToken);
        if (token == RawCoordinate)
        {
            return BitConverter.Int32BitsToSingle(raw.ReadInt32());
        }
        long n = previous + ZigZag.Decode(token - 1);
        if (Math.Abs(n) > Sixteenths.MaxMagnitude)
        {
            throw tokens.Fail($"has a position of {n}/16 px, off the grid's range");
        }
        previous = n;
        return Sixteenths.ToPixels(n);
    }
}
