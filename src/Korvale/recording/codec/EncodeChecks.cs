/*
 * Guards encoding by throwing an ArgumentException at the first rule a recording breaks. Check
 * settles the single values and counts first, above all the frame count, because the passes over
 * the events use it as their upper bound. Those passes then walk each list in order, refusing a
 * frame that goes back or reaches the frame count, and the kinds of pointer events and answers are
 * tested as well. Nothing is changed or returned, so a call that comes back means the recording
 * passed.
 */
namespace Korvale.Recording.Codec;

/// <summary>What the encoder refuses, so that it never writes a file the decoder would
/// refuse.</summary>
internal static class EncodeChecks
{
    public static void Check(RunRecording r)
    {
        Require(r.FormatVersion == RunRecording.CurrentFormat, $"format {r.FormatVersion} cannot be written: this build writes format {RunRecording.CurrentFormat}");
        Require(HeaderFormat.IsValidGameVersion(r.GameVersion), $"the game version must be 1 to {RecordingLimits.MaxGameVersionLength} printable ASCII characters");
        Require(r.Start.Day >= 0, $"a daily path's day is 1 or later, 0 for none, not {r.Start.Day}");
        Require(HeaderFormat.IsValidGhost(r.Start.Ghost), $"a ghost's name must be 0 to {RecordingLimits.MaxGhostLength} printable ASCII characters");
        int frames = r.FrameCount;
        Require(frames is >= 1 and <= RecordingLimits.MaxFrames, $"a recording holds 1 to {RecordingLimits.MaxFrames} frames, not {frames}");
        // One check belongs to each frame, so the two counts must agree exactly.
        Require(r.CheckCount == frames, $"{r.CheckCount} checks for {frames} frames");
        Require(r.PointerCount <= RecordingLimits.MaxPointers, $"{r.PointerCount} pointer events, more than the limit of {RecordingLimits.MaxPointers}");
        Require(r.BackPresses.Length <= RecordingLimits.MaxBackPresses, $"{r.BackPresses.Length} back presses, more than the limit of {RecordingLimits.MaxBackPresses}");
        Require(r.Answers.Length <= RecordingLimits.MaxAnswers, $"{r.Answers.Length} answers, more than the limit of {RecordingLimits.MaxAnswers}");
        // HeaderFormat casts the crash and revive counts to a byte and the pause and resume counts
        // to a ushort, so a count too big for its field would be cut without an error.
        Require(r.Outcome.Crashes.Count <= RecordingLimits.MaxOutcomeFrames, $"{r.Outcome.Crashes.Count} crashes, more than the limit of {RecordingLimits.MaxOutcomeFrames}");
        Require(r.Outcome.Revives.Count <= RecordingLimits.MaxOutcomeFrames, $"{r.Outcome.Revives.Count} revives, more than the limit of {RecordingLimits.MaxOutcomeFrames}");
        Require(r.PauseRequests.Length <= RecordingLimits.MaxPauseRequests, $"{r.PauseRequests.Length} pause requests, more than the limit of {RecordingLimits.MaxPauseRequests}");
        Require(r.Outcome.Pauses.Count <= RecordingLimits.MaxPauseFrames, $"{r.Outcome.Pauses.Count} pauses, more than the limit of {RecordingLimits.MaxPauseFrames}");
        Require(r.Outcome.Resumes.Count <= RecordingLimits.MaxPauseFrames, $"{r.Outcome.Resumes.Count} resumes, more than the limit of {RecordingLimits.MaxPauseFrames}");

        // FrameDeltas casts each distance to ulong, so a step back, say from 5 to 4, would become
        // a huge varint instead of -1.
        Ascending(r.Outcome.Crashes, frames, "crash");
        Ascending(r.Outcome.Revives, frames, "revive");
        Ascending(r.Outcome.Pauses, frames, "pause");
        Ascending(r.Outcome.Resumes, frames, "resume");
        Ascending(r.BackPresses, frames, "back press");
        Ascending(r.PauseRequests, frames, "pause request");
        Pointers(r.PointerLog, frames);
        Ascending(r.Answers.Select(a => a.Frame).ToArray(), frames, "answer");
        foreach (RecordedAnswer a in r.Answers)
        {
            if (!Enum.IsDefined(a.Kind))
            {
                throw Refused($"answer of unknown kind {(int)a.Kind}");
            }
        }
    }

    private static void Pointers(ChunkedLog<RecordedPointer> pointers, int frameCount)
    {
        // Kept outside both loops, so order is also enforced from the last event of one span to
        // the first of the next.
        int previous = 0;
        for (int i = 0; i < pointers.SpanCount; i++)
        {
            foreach (RecordedPointer p in pointers.Span(i))
            {
                if (p.Frame < previous || p.Frame >= frameCount)
                {
                    throw OutOfOrder("pointer event", p.Frame, frameCount);
                }
                // PointerColumns packs the kind into the low two bits of the head, under the
                // finger; a value above 3 would spill into the finger's bits.
                if (!Enum.IsDefined(p.Kind))
                {
                    throw Refused($"pointer event of unknown kind {(int)p.Kind}");
                }
                previous = p.Frame;
            }
        }
    }

    /// <summary>
    /// Equal frames pass, and starting from 0 refuses a negative first frame. With 100 frames, 5,
    /// 5, 99 is accepted, while 5, 4 and 100 are refused.
    /// </summary>
    private static void Ascending(IReadOnlyList<int> list, int frameCount, string what)
    {
        int previous = 0;
        foreach (int f in list)
        {
            if (f < previous || f >= frameCount)
            {
                throw OutOfOrder(what, f, frameCount);
            }
            previous = f;
        }
    }

    // The loops above make a message only for a value that fails: a long run has hundreds of
    // thousands of values, and a message made for each would be megabytes of strings.
    private static void Require(bool ok, string problem)
    {
        if (!ok)
        {
            throw Refused(problem);
        }
    }

    private static ArgumentException OutOfOrder(string what, int frame, int frameCount) =>
        Refused($"{what} at frame {frame}: frames must ascend within 0 to {frameCount - 1}");

    /// <summary>
    /// Returned, not thrown, so that each caller's own throw ends its path.
    /// </summary>
    private static ArgumentException Refused(string problem) => new($"recording cannot be encoded: {problem}");
}
