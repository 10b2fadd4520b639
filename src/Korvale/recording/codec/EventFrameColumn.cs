namespace Korvale.Recording.Codec;

/// <summary>The frames of a list of input events without data of their own (back presses,
/// pause requests), as <see cref="FrameDeltas"/> distances.</summary>
internal static class EventFrameColumn
{
    public static void Write(int[] frames, ByteSink sink)
    {
        int frame = 0;
        foreach (int f in frames)
        {
            FrameDeltas.Write(sink, ref frame, f);
        }
    }

    /// <summary>Reads <paramref name="count"/> frames; <paramref name="what"/> names them in a
    /// refusal ("back presses").</summary>
    public static int[] Read(ref ByteReader reader, int count, int frameCount, string what)
    {
        if (count > reader.Remaining)
        {
            throw reader.Fail($"is {reader.Remaining} bytes, too short for {count} {what}");
        }
        var frames = new int[count];
        int frame = 0;
        for (int i = 0; i < count; i++)
        {
            frames[i] = FrameDeltas.Read(ref reader, ref frame, frameCount);
        }
        return frames;
    }
}
