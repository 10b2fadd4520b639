namespace Korvale.Recording.Codec;

/// <summary>Answers from outside, rare enough for one stream of whole entries: the frame (a
/// <see cref="FrameDeltas"/> distance), one byte of kind with the inline flag in its top bit,
/// and the code as a ZigZag varint.</summary>
internal static class AnswerColumn
{
    private const byte InlineFlag = 0x80;

    /// <summary>Frame distance, head byte and code take at least a byte each.</summary>
    public const int MinBytesPerAnswer = 3;

    public static void Write(RecordedAnswer[] answers, ByteSink sink)
    {
        int frame = 0;
        foreach (RecordedAnswer a in answers)
        {
            FrameDeltas.Write(sink, ref frame, a.Frame);
            sink.WriteByte((byte)((byte)a.Kind | (a.Inline ? InlineFlag : 0)));
            sink.WriteVarint(ZigZag.Encode(a.Code));
        }
    }

    public static RecordedAnswer[] Read(ref ByteReader reader, int count, int frameCount)
    {
        if ((long)count * MinBytesPerAnswer > reader.Remaining)
        {
            throw reader.Fail($"is {reader.Remaining} bytes, too short for {count} answers");
        }
        var answers = new RecordedAnswer[count];
        int frame = 0;
        for (int i = 0; i < count; i++)
        {
            FrameDeltas.Read(ref reader, ref frame, frameCount);
            byte head = reader.ReadByte();
            var kind = (AnswerKind)(head & ~InlineFlag);
            if (!Enum.IsDefined(kind))
            {
                throw reader.Fail($"has an answer of unknown kind {(int)kind}");
            }
            int code = (int)ZigZag.Decode(reader.ReadVarint(uint.MaxValue));
            answers[i] = new RecordedAnswer(frame, kind, code, (head & InlineFlag) != 0);
        }
        return answers;
    }
}
