namespace Korvale.Recording.Codec;

/// <summary>
/// The body before compression: eleven streams in a fixed order, each as a varint byte length and
/// its bytes. Keeping each kind of value in its own stream (frame times apart from positions,
/// positions apart from the checks) gives the compressor runs of like bytes.
/// </summary>
internal static class RecordingBody
{
    private const int StreamCount = 11;

    /// <summary>The longest varint a stream length takes (streams are shorter than 2^35).</summary>
    private const int MaxLengthPrefix = 5;

    /// <summary>The fewest bytes a body with these counts takes: a byte per frame time token and
    /// per check, a byte for each of a pointer event's four tokens, a byte per back press and per
    /// pause request.</summary>
    public static long MinLength(int frames, int pointers, int backs, int answers, int pauses) =>
        StreamCount + 2L * frames + 4L * pointers + backs + (long)AnswerColumn.MinBytesPerAnswer * answers + pauses;

    /// <summary>The most bytes a body with these counts takes: a frame time is at most five bytes
    /// (a long token, or a raw token and four bytes of bits) and a check; a pointer event's
    /// frame and head at most five each, and each coordinate five; a back press five; an answer
    /// five, one and five; a pause request five.</summary>
    public static long MaxLength(int frames, int pointers, int backs, int answers, int pauses) =>
        StreamCount * MaxLengthPrefix + 6L * frames + 20L * pointers + 5L * backs + 11L * answers + 5L * pauses;

    /// <summary>The body of <paramref name="r"/>, in a sink the caller disposes.</summary>
    public static ByteSink Build(RunRecording r)
    {
        int n = r.PointerCount + 16;
        using ByteSink frameTokens = new(r.FrameCount + 16), frameRaw = new();
        using ByteSink frames = new(n), heads = new(n), xs = new(n * 2), ys = new(n * 2), pointerRaw = new();
        using ByteSink backs = new(), pauses = new(), answers = new();
        FrameTimeColumn.Write(r.FrameTimeLog, frameTokens, frameRaw);
        PointerColumns.Write(r.PointerLog, frames, heads, xs, ys, pointerRaw);
        EventFrameColumn.Write(r.BackPresses, backs);
        EventFrameColumn.Write(r.PauseRequests, pauses);
        AnswerColumn.Write(r.Answers, answers);

        ReadOnlySpan<ByteSink> streams = [frameTokens, frameRaw, frames, heads, xs, ys, pointerRaw, backs, answers];
        ChunkedLog<byte> checks = r.CheckLog;
        int length = checks.Count + pauses.Length + StreamCount * MaxLengthPrefix;
        foreach (ByteSink s in streams)
        {
            length += s.Length;
        }
        var body = new ByteSink(length);
        foreach (ByteSink s in streams)
        {
            body.WriteVarint((ulong)s.Length);
            body.WriteBytes(s.Written);
        }
        body.WriteVarint((ulong)checks.Count);
        for (int i = 0; i < checks.SpanCount; i++)
        {
            body.WriteBytes(checks.Span(i));
        }
        // Added with format 2, after the streams of format 1.
        body.WriteVarint((ulong)pauses.Length);
        body.WriteBytes(pauses.Written);
        return body;
    }

    public static RunRecording Parse(ReadOnlySpan<byte> body, RecordingHeader h)
    {
        var all = new ByteReader(body, "body");
        var frameTokens = Stream(ref all, "frame time stream");
        var frameRaw = Stream(ref all, "frame time raw stream");
        var frames = Stream(ref all, "pointer frame stream");
        var heads = Stream(ref all, "pointer head stream");
        var xs = Stream(ref all, "pointer x stream");
        var ys = Stream(ref all, "pointer y stream");
        var pointerRaw = Stream(ref all, "pointer raw stream");
        var backs = Stream(ref all, "back press stream");
        var answers = Stream(ref all, "answer stream");
        var checks = Stream(ref all, "check stream");
        var pauses = Stream(ref all, "pause request stream");
        if (all.Remaining != 0)
        {
            throw all.Fail($"has {all.Remaining} bytes after its last stream");
        }

        float[] times = FrameTimeColumn.Read(ref frameTokens, ref frameRaw, h.FrameCount);
        RecordedPointer[] pointers = PointerColumns.Read(ref frames, ref heads, ref xs, ref ys, ref pointerRaw, h.PointerCount, h.FrameCount);
        int[] backPresses = EventFrameColumn.Read(ref backs, h.BackPressCount, h.FrameCount, "back presses");
        int[] pauseRequests = EventFrameColumn.Read(ref pauses, h.PauseRequestCount, h.FrameCount, "pause requests");
        RecordedAnswer[] recordedAnswers = AnswerColumn.Read(ref answers, h.AnswerCount, h.FrameCount);
        if (checks.Remaining != h.FrameCount)
        {
            throw checks.Fail($"holds {checks.Remaining} checks for {h.FrameCount} frames");
        }
        byte[] checkBytes = checks.ReadBytes(h.FrameCount).ToArray();

        AllRead(frameTokens);
        AllRead(frameRaw);
        AllRead(frames);
        AllRead(heads);
        AllRead(xs);
        AllRead(ys);
        AllRead(pointerRaw);
        AllRead(backs);
        AllRead(answers);
        AllRead(pauses);
        return new RunRecording
        {
            FormatVersion = h.FormatVersion,
            GameVersion = h.GameVersion,
            Start = h.Start,
            FrameTimes = times,
            Pointers = pointers,
            BackPresses = backPresses,
            PauseRequests = pauseRequests,
            Answers = recordedAnswers,
            Checks = checkBytes,
            Outcome = h.Outcome,
        };
    }

    private static ByteReader Stream(ref ByteReader all, string part)
    {
        ulong length = all.ReadVarint(uint.MaxValue);
        if (length > (ulong)all.Remaining)
        {
            throw all.Fail($"gives the {part} {length} bytes where {all.Remaining} remain");
        }
        return new ByteReader(all.ReadBytes((int)length), part);
    }

    private static void AllRead(in ByteReader stream)
    {
        if (stream.Remaining != 0)
        {
            throw stream.Fail($"has {stream.Remaining} bytes left over");
        }
    }
}
