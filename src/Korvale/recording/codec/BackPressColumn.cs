/*
 * Write and Read both carry a running frame up from 0, so entries decode only in order, and the
 * caller supplies their count.
 */
namespace Korvale.Recording.Codec;

/// <summary>The frames of the back presses, as <see cref="FrameDeltas"/> distances.</summary>
internal static class BackPressColumn
{
    public static void Write(int[] frames, ByteSink sink)
    {
        int frame = 0;
        foreach (int f in frames)
        {
            FrameDeltas.Write(sink, ref frame, f);
        }
    }

    public static int[] Read(ref ByteReader reader, int count, int frameCount)
    {
        // Each distance takes at least a byte, so a count beyond the bytes left is refused before
        // it sizes the array.
        if (count > reader.Remaining)
        {
            throw reader.Fail($"is {reader.Remaining} bytes, too short for {count} back presses");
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
