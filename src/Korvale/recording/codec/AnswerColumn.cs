using Korvale.Engine;

namespace Korvale.Recording.Codec;

/// <summary>Answers from outside, rare enough for one stream of whole entries: the frame (a
/// <see cref="FrameDeltas"/> distance), one byte of kind with the in-call flag in its top bit,
/// one byte of the frame phase, and the code as a ZigZag varint.</summary>
internal static class AnswerColumn
{
    private const byte InCallFlag = 0x80;

    /// <summary>Frame distance, head byte, phase and code take at least a byte each.</summary>
    public const int MinBytesPerAnswer = 4;

    public static void Write(RecordedAnswer[] answers, ByteSink sink)
    {
        int frame = 0;
        foreach (RecordedAnswer a in answers)
        {
            FrameDeltas.Write(sink, ref frame, a.Frame);
            sink.WriteByte((byte)((byte)a.Kind | (a.InCall ? InCallFlag : 0)));
            sink.WriteByte((byte)a.Phase);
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
            var kind = (AnswerKind)(head & ~InCallFlag);
            if (!Enum.IsDefined(kind))
            {
                throw reader.Fail($"has an answer of unknown kind {(int)kind}");
            }
            var phase = (FramePhase)reader.ReadByte();
            if (!Enum.IsDefined(phase))
            {
                throw reader.Fail($"has an answer in unknown frame phase {(int)phase}");
            }
            int code = (int)ZigZag.Decode(reader.ReadVarint(uint.MaxValue));
            answers[i] = new RecordedAnswer(frame, kind, code, phase, (head & InCallFlag) != 0);
        }
        return answers;
    }
}
