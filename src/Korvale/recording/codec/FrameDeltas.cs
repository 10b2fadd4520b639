namespace Korvale.Recording.Codec;

/// <summary>The frames of a list of events, each stored as its distance from the previous
/// event's frame (the first from frame 0): ascending frames make small varints, and a decoded
/// frame can neither go back nor pass the run's last frame.</summary>
internal static class FrameDeltas
{
    public static void Write(ByteSink sink, ref int previous, int frame)
    {
        sink.WriteVarint((ulong)(frame - previous));
        previous = frame;
    }

    public static int Read(ref ByteReader reader, ref int previous, int frameCount)
    {
        long frame = previous + (long)reader.ReadVarint(uint.MaxValue);
        if (frame >= frameCount)
        {
            throw reader.Fail($"has an event at frame {frame}, past the run's last frame {frameCount - 1}");
        }
        previous = (int)frame;
        return previous;
    }
}
