namespace Korvale.Recording.Codec;

/// <summary>
/// Each frame's time as one token in the token stream: 0 repeats the previous frame's bits (a
/// fixed frame time costs a byte a frame before compression, next to nothing after); 1 takes the
/// next four bytes of the raw stream as the float's bits; t ≥ 2 is a whole number of microseconds
/// k = g + ZigZag(t − 2), g being the <see cref="MicrosecondPredictor"/>'s guess from the earlier
/// microsecond frames (jitter of a few hundred microseconds costs two bytes). Before frame 0 the
/// previous bits are those of +0.
/// </summary>
internal static class FrameTimeColumn
{
    private const ulong Repeat = 0;
    private const ulong Raw = 1;
    private const ulong FirstMicroseconds = 2;

    /// <summary>The largest token: k − g spans 2^32 − 1 either way.</summary>
    private const ulong MaxToken = FirstMicroseconds + (1UL << 33);

    public static void Write(ChunkedLog<float> times, ByteSink tokens, ByteSink raw)
    {
        int previousBits = 0;
        var predictor = new MicrosecondPredictor();
        for (int i = 0; i < times.SpanCount; i++)
        {
            Write(times.Span(i), tokens, raw, ref previousBits, predictor);
        }
    }

    private static void Write(ReadOnlySpan<float> times, ByteSink tokens, ByteSink raw, ref int previousBits, MicrosecondPredictor predictor)
    {
        foreach (float dt in times)
        {
            int bits = BitConverter.SingleToInt32Bits(dt);
            if (bits == previousBits)
            {
                tokens.WriteVarint(Repeat);
            }
            else if (Microseconds.TryFrom(dt, out int k))
            {
                tokens.WriteVarint(FirstMicroseconds + ZigZag.Encode(k - predictor.Guess));
                predictor.Add(k);
            }
            else
            {
                tokens.WriteVarint(Raw);
                raw.WriteInt32(bits);
            }
            previousBits = bits;
        }
    }

    public static float[] Read(ref ByteReader tokens, ref ByteReader raw, int count)
    {
        if (count > tokens.Remaining)
        {
            throw tokens.Fail($"is {tokens.Remaining} bytes, too short for {count} frames");
        }
        var times = new float[count];
        int previousBits = 0;
        var predictor = new MicrosecondPredictor();
        for (int i = 0; i < count; i++)
        {
            ulong token = tokens.ReadVarint(MaxToken);
            if (token == Raw)
            {
                previousBits = raw.ReadInt32();
            }
            else if (token != Repeat)
            {
                long k = predictor.Guess + ZigZag.Decode(token - FirstMicroseconds);
                if (k < int.MinValue || k > int.MaxValue)
                {
                    throw tokens.Fail($"has a frame time of {k} µs, out of range");
                }
                previousBits = BitConverter.SingleToInt32Bits(Microseconds.ToSeconds(k));
                predictor.Add(k);
            }
            times[i] = BitConverter.Int32BitsToSingle(previousBits);
        }
        return times;
    }
}
