/*
 * Sends made-up recordings through RecordingCodec and checks that they come back bit for bit and
 * that the header can be read without the body. Cases maps each name to a function that builds a
 * recording, and both theories run over those names, so a new entry gets both checks. The builders
 * set the parts they stress and leave the others to the defaults of SampleRecordings.Make. Random
 * values come from fixed seeds, so a failing case can be run again with the same input.
 */
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Tests.Recording;

public class RoundTripTests
{
    /// <summary>
    /// Theory data carries just the names, and a recording is built when its test runs. Names must
    /// differ: with this indexer syntax a repeated name replaces the earlier case without an error.
    /// </summary>
    private static readonly Dictionary<string, Func<RunRecording>> Cases = new()
    {
        ["one empty frame"] = () => SampleRecordings.Make([1 / 60f]),
        ["constant frame time"] = ConstantFrameTime,
        ["jittered microsecond frame times"] = JitteredMicroseconds,
        ["arbitrary float frame times"] = ArbitraryFrameTimes,
        ["pointers on and off the 1/16 grid"] = PointersOnAndOffGrid,
        ["answers of every kind"] = EveryAnswer,
        ["extreme start and outcome"] = ExtremeStartAndOutcome,
        ["pause requests, pauses and resumes"] = PausesAndResumes,
        ["the most pauses and resumes"] = MostPausesAndResumes,
        ["three minutes of play"] = () => SampleRecordings.Played(180),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Bits are compared because float equality would mislead here: NaN is not equal to itself
    /// under ==, and −0 equals +0.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void DecodesToTheSameBits(string name)
    {
        RunRecording r = Cases[name]();
        byte[] file = RecordingCodec.Encode(r);
        RecordingAssert.Same(r, RecordingCodec.Decode(file));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HeaderAloneGivesVersionStartOutcomeAndCounts(string name)
    {
        RunRecording r = Cases[name]();
        byte[] file = RecordingCodec.Encode(r);
        // The first read only finds where the header ends. The second gets exactly that many
        // bytes, so a reader that needed anything from the body would fail.
        int headerLength = RecordingCodec.ReadHeader(file).Length;

        RecordingHeader h = RecordingCodec.ReadHeader(file.AsSpan(0, headerLength));

        Assert.Equal(r.GameVersion, h.GameVersion);
        Assert.Equal(RunRecording.CurrentFormat, h.FormatVersion);
        // Time is set to 0 on both sides and compared by its bits on the next line, because one
        // case starts at a NaN with a payload and Equals takes any two NaNs as equal.
        Assert.Equal(r.Start with { Time = 0 }, h.Start with { Time = 0 });
        Assert.Equal(BitConverter.DoubleToInt64Bits(r.Start.Time), BitConverter.DoubleToInt64Bits(h.Start.Time));
        Assert.True(r.Outcome.SameAs(h.Outcome));
        Assert.Equal(
            (r.FrameCount, r.Pointers.Length, r.BackPresses.Length, r.Answers.Length, r.PauseRequests.Length),
            (h.FrameCount, h.PointerCount, h.BackPressCount, h.AnswerCount, h.PauseRequestCount));
        // Header and stored body together must account for the whole file, with no bytes left
        // between or after them.
        Assert.Equal(file.Length, h.Length + h.StoredBodyLength);
    }

    /// <summary>
    /// A finger goes down on frame 1, moves on every frame from 2 to 598 and lifts on 599, the last
    /// frame. All positions lie on the 1/16 grid: frame 75 gives x = 360 + 25/16 = 361.5625 and y =
    /// 200 - 9.375 = 190.625. x jumps back to 360 every 50 frames while y keeps falling.
    /// </summary>
    private static RunRecording ConstantFrameTime()
    {
        var pointers = new List<RecordedPointer> { new(1, PointerEventKind.Down, 0, 360, 200) };
        for (int f = 2; f < 599; f++)
        {
            pointers.Add(new RecordedPointer(f, PointerEventKind.Move, 0, 360 + (f % 50) / 16f, 200 - f / 8f));
        }
        pointers.Add(new RecordedPointer(599, PointerEventKind.Up, 0, 365, 120));
        return SampleRecordings.Make(Enumerable.Repeat(1 / 60f, 600).ToArray(), [.. pointers]);
    }

    private static RunRecording JitteredMicroseconds()
    {
        var rng = new Random(3);
        // 60 Hz with jitter, a dropped frame, then 144 Hz: the guess must follow the change.
        float[] times = Enumerable.Range(0, 900).Select(i =>
        {
            int us = i < 400 ? 16_667 : 6_944;
            // The upper bound of Next is exclusive, so 301 gives jitter from -300 to 300. Frame
            // 200 gets no jitter but a second 16,667, making 33,334 µs.
            us += i == 200 ? 16_667 : rng.Next(-300, 301);
            return (float)(us / 1e6);
        }).ToArray();
        return SampleRecordings.Make(times);
    }

    /// <summary>
    /// The odd values are held as int bit patterns, since a float literal cannot spell a NaN
    /// payload, and become floats only at the end. Each of the 16 adds four frame times, 64 in all.
    /// </summary>
    private static RunRecording ArbitraryFrameTimes()
    {
        var rng = new Random(5);
        int[] odd =
        [
            0x7FC00000, // quiet NaN
            0x7F800001, // signalling NaN
            unchecked((int)0xFFC01234), // negative NaN with a payload
            0x7F800000, // +infinity
            unchecked((int)0xFF800000), // −infinity
            unchecked((int)0x80000000), // −0
            0, // +0
            1, // smallest subnormal
            0x00012345, // subnormal
            unchecked((int)0x80000123), // negative subnormal
            0x7F7FFFFF, // largest float
            BitConverter.SingleToInt32Bits((float)(16_667 / 1e6)) + 1, // one step off a whole µs
            BitConverter.SingleToInt32Bits((float)(-500_000 / 1e6)), // a negative whole µs
            BitConverter.SingleToInt32Bits((float)(int.MaxValue / 1e6)), // the largest µs magnitude
            BitConverter.SingleToInt32Bits((float)(int.MinValue / 1e6)),
            BitConverter.SingleToInt32Bits(3000f), // whole µs beyond the range of k
        ];
        var bits = new List<int>();
        foreach (int b in odd)
        {
            // Each odd value between random bits and whole microseconds, and once repeated.
            bits.Add(rng.Next(int.MinValue, int.MaxValue));
            bits.Add(b);
            bits.Add(b);
            // A whole number of microseconds straight after the odd value makes the codec return
            // from one kind of value to the other each time.
            bits.Add(BitConverter.SingleToInt32Bits((float)(rng.Next(1_000, 50_000) / 1e6)));
        }
        return SampleRecordings.Make(bits.Select(BitConverter.Int32BitsToSingle).ToArray());
    }

    private static RunRecording PointersOnAndOffGrid()
    {
        // On the grid means v × 16 is a whole number n within the limit: 1,048,575.9375 gives 2^24
        // - 1. The value 2,097,152 is also a whole number of sixteenths, but its n would be 2^25.
        float[] xs =
        [
            0, 0.0625f, 719.9375f, -3.5f, 1_048_575.9375f, -1_048_576f, 1_048_576f, // on the grid, up to |n| = 2^24
            1 / 32f, 100.3f, -0f, float.NaN, BitConverter.Int32BitsToSingle(0x7FA00001), float.Epsilon,
            float.PositiveInfinity, float.NegativeInfinity, 2_097_152f, float.MaxValue, -float.MaxValue, // off it
        ];
        var pointers = new List<RecordedPointer>();
        int frame = 0;
        PointerEventKind[] kinds = Enum.GetValues<PointerEventKind>();
        int[] fingers = [0, 1, -1, int.MaxValue, int.MinValue];
        for (int i = 0; i < xs.Length * 3; i++)
        {
            float x = xs[i % xs.Length];
            // Since 7 and 18 share no factor, y also visits all 18 values, in another order than
            // x. This mixes the two kinds within one event: for i = 1, x is 0.0625 and y is NaN.
            float y = xs[(i * 7 + 3) % xs.Length];
            // Several events share a frame now and then; the first and the last frame hold some.
            frame += i % 4 == 0 ? 0 : 1;
            pointers.Add(new RecordedPointer(frame, kinds[i % kinds.Length], fingers[i % fingers.Length], x, y));
        }
        int frameCount = frame + 1;
        return SampleRecordings.Make(Enumerable.Repeat((float)(16_667 / 1e6), frameCount).ToArray(), [.. pointers]);
    }

    /// <summary>
    /// Each kind appears twice, once inline and once not, while codes and phases rotate with the
    /// number of answers so far.
    /// </summary>
    private static RunRecording EveryAnswer()
    {
        int[] codes = [0, 1, -1, 3, int.MaxValue, int.MinValue];
        var answers = new List<RecordedAnswer>();
        int frame = 0;
        foreach (AnswerKind kind in Enum.GetValues<AnswerKind>())
        {
            foreach (bool inline in new[] { false, true })
            {
                answers.Add(new RecordedAnswer(frame, kind, codes[answers.Count % codes.Length], (FramePhase)(answers.Count % 10), inline));
                // The count already includes the answer just added, so every third one leaves the
                // frame where it is: the first answers fall on frames 0, 2, 4, 4 and 6.
                frame += answers.Count % 3 == 0 ? 0 : 2;
            }
        }
        int frameCount = frame + 1;
        return SampleRecordings.Make(
            Enumerable.Repeat(1 / 144f, frameCount).ToArray(),
            answers: [.. answers],
            backPresses: [0, 3, 3, 3, frameCount - 1]);
    }

    private static RunRecording ExtremeStartAndOutcome()
    {
        var start = new RunStart
        {
            ScreenWidth = 0,
            ScreenHeight = int.MaxValue,
            Theme = -7,
            Seed = int.MinValue,
            Time = BitConverter.Int64BitsToDouble(unchecked((long)0xFFF8_0000_DEAD_BEEF)), // NaN with a payload
            Frame = long.MinValue,
            AdLoaded = -1,
            NetworkReachable = false,
            OverlayOpen = true,
            Day = int.MaxValue,
            Ghost = new string(Enumerable.Range(0, RecordingLimits.MaxGhostLength).Select(i => (char)('~' - i % 95)).ToArray()),
        };
        int frames = 300;
        int[] crashes = Enumerable.Range(0, RecordingLimits.MaxOutcomeFrames).Select(i => i).ToArray();
        var outcome = new RunOutcome(int.MinValue, crashes, [0, 0, frames - 1]);
        // Runs through the 95 printable ASCII characters from space to tilde and starts over, up
        // to the longest version allowed; the ghost above does the same downwards from the tilde.
        string version = new(Enumerable.Range(0, RecordingLimits.MaxGameVersionLength).Select(i => (char)(' ' + i % 95)).ToArray());
        return SampleRecordings.Make(
            Enumerable.Repeat(-0f, frames).ToArray(),
            start: start,
            outcome: outcome,
            checks: new byte[frames],
            gameVersion: version);
    }

    /// <summary>Pause requests on the first and last frames and far apart (long distances), with
    /// back presses beside them, and an outcome that ends paused.</summary>
    private static RunRecording PausesAndResumes()
    {
        // The pause requests below are 126, 1, 16,383 and 23,488 frames apart, so neighbouring and
        // very distant ones both occur.
        const int frames = 40_000;
        var outcome = new RunOutcome(77, [9_000], [9_100]) { Pauses = [1, 500, 39_999], Resumes = [2, 20_000] };
        return SampleRecordings.Make(
            Enumerable.Repeat(1 / 60f, frames).ToArray(),
            backPresses: [500, 39_999],
            outcome: outcome,
            pauseRequests: [1, 127, 128, 16_511, 39_999]);
    }

    /// <summary>As many pause and resume frames as the header holds, equal neighbours included.</summary>
    private static RunRecording MostPausesAndResumes()
    {
        const int frames = 600;
        // Integer division puts up to 110 entries on one frame: 0 to 109 on frame 0, 110 on frame
        // 1. The resumes mirror this from the end, filling frame 599 last, so both lists stay in
        // ascending order.
        int[] pauses = Enumerable.Range(0, RecordingLimits.MaxPauseFrames).Select(i => i / 110).ToArray();
        int[] resumes = Enumerable.Range(0, RecordingLimits.MaxPauseFrames).Select(i => frames - 1 - ((RecordingLimits.MaxPauseFrames - 1 - i) / 110)).ToArray();
        var outcome = new RunOutcome(1, [], []) { Pauses = pauses, Resumes = resumes };
        return SampleRecordings.Make(Enumerable.Repeat(1 / 60f, frames).ToArray(), outcome: outcome);
    }
}
