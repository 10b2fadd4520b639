/*
 * Feeds damaged recordings to RecordingCodec.Decode and checks how it refuses them. The tests
 * start from SmallFile, one encoded sample, and damage it by cutting it short, by named forgeries
 * built with RecordingForge, or by random changes. Forgeries must be refused with the words of a
 * particular check, while random input may also decode, as long as no other exception escapes.
 * Several tests also measure the bytes allocated on the current thread, to show that a file's
 * false claims don't decide how much memory is used.
 */
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Tests.Recording;

/// <summary>Every bad input is refused with <see cref="RecordingFormatException"/> (and nothing
/// else escapes), after work and memory bounded by the limits rather than by the file's claims.</summary>
public class BadFileTests
{
    /// <summary>A small recording with something in every stream and a crash and revive.</summary>
    private static RunRecording Small() => SampleRecordings.Make(
        [(float)(16_667 / 1e6), (float)(16_901 / 1e6), 1 / 60f, 1 / 60f, float.NaN, (float)(16_500 / 1e6)],
        [
            new(1, PointerEventKind.Down, 0, 360, 200.5f),
            new(2, PointerEventKind.Move, 0, 361.0625f, 100.3f),
            new(4, PointerEventKind.Up, 0, -0f, 199),
        ],
        backPresses: [3],
        answers: [new(2, AnswerKind.AdLoaded, 0, FramePhase.Sequences, false), new(5, AnswerKind.AdShowCompleted, 2, FramePhase.Sequences, true)],
        outcome: new RunOutcome(42, [3], [5]) { Pauses = [1], Resumes = [2] },
        start: SampleRecordings.Start() with { Day = 20_447, Ghost = "r-5" },
        pauseRequests: [1]);

    /// <summary>
    /// Shared by the tests here, so a helper must return a changed copy and never write into it.
    /// The sample has six frames, numbered 0 to 5, which is why the forgeries use 6 as the first
    /// frame past the end.
    /// </summary>
    private static readonly byte[] SmallFile = RecordingCodec.Encode(Small());

    /// <summary>
    /// Pins the message for empty input; the truncation test below also passes zero bytes but
    /// checks just the exception's type.
    /// </summary>
    [Fact]
    public void EmptyIsRefused() =>
        Assert.Contains("empty", Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode([])).Message);

    [Fact]
    public void EveryTruncationIsRefused()
    {
        // Covers each proper prefix, from no bytes to all but the last one. The full length is
        // left out because that file is valid.
        for (int n = 0; n < SmallFile.Length; n++)
        {
            Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode(SmallFile.AsSpan(0, n)));
        }
    }

    /// <summary>
    /// Gives the theory the names alone, and the test looks the delegate up by name. A new entry in
    /// Forgeries therefore becomes a test case with no other change.
    /// </summary>
    public static TheoryData<string> ForgeryNames => new(Forgeries.Keys);

    /// <summary>Each forgery with the words its refusal must contain: the check that should
    /// refuse it is the one that does (the CRC is correct unless the forgery is about it).</summary>
    private static readonly Dictionary<string, (Func<byte[], byte[]> Forge, string Says)> Forgeries = new()
    {
        ["not a recording"] = (f => RecordingForge.WithByte(f, 0, (byte)'X'), "not a Korvale run recording"),
        ["unknown format version"] = (f => RecordingForge.WithByte(f, 4, 4), "recording format 4 (game 1.0.0) is not readable: this build reads format 3"),
        ["format 2, from before daily paths and ghosts"] = (f => RecordingForge.WithByte(f, 4, 2), "recording format 2 (game 1.0.0) is not readable: this build reads format 3"),
        ["format 1, from before pauses"] = (f => RecordingForge.WithByte(f, 4, 1), "recording format 1 (game 1.0.0) is not readable: this build reads format 3"),
        ["game version with a line break"] = (f => RecordingForge.WithByte(f, 8, (byte)'\n'), "no valid game version"),
        ["game version longer than the limit"] = (f => RecordingForge.WithByte(f, 6, 65, fixCrc: false), "no valid game version"),
        ["header claiming 2^31 frames"] = (f => RecordingForge.WithUInt32(f, RecordingForge.FrameCountAt(f), 1u << 31), "2147483648 frames, more than the limit"),
        ["header claiming no frame"] = (f => RecordingForge.WithUInt32(f, RecordingForge.FrameCountAt(f), 0), "no frame"),
        ["header claiming the most frames"] = (f => RecordingForge.WithUInt32(f, RecordingForge.FrameCountAt(f), RecordingLimits.MaxFrames), "where its counts need"),
        ["header claiming 2^31 pointer events"] = (f => RecordingForge.WithUInt32(f, RecordingForge.PointerCountAt(f), 1u << 31), "more than the limit"),
        ["header claiming 2^32-1 answers"] = (f => RecordingForge.WithUInt32(f, RecordingForge.AnswerCountAt(f), uint.MaxValue), "more than the limit"),
        ["header claiming a 4 GiB body"] = (f => RecordingForge.WithUInt32(f, RecordingForge.BodyLengthAt(f), uint.MaxValue), "where its counts need"),
        ["header claiming a longer body than it holds"] = (f => RecordingForge.WithUInt32(f, RecordingForge.BodyLengthAt(f), (uint)RecordingCodec.ReadHeader(f).BodyLength + 9), "decompresses to"),
        ["unknown start flags"] = (f => RecordingForge.WithByte(f, RecordingForge.FlagsAt(f), 4), "unknown start flags 0x04"),
        ["negative day"] = (f => RecordingForge.WithUInt32(f, RecordingForge.DayAt(f), uint.MaxValue), "gives day -1"),
        ["ghost's name longer than the limit"] = (f => RecordingForge.WithByte(f, RecordingForge.GhostLengthAt(f), 65, fixCrc: false), "ghost of 65 characters"),
        ["ghost's name with a line break"] = (f => RecordingForge.WithByte(f, RecordingForge.GhostLengthAt(f) + 1, (byte)'\n'), "ghost with a character that is not printable"),
        ["crash past the last frame"] = (f => RecordingForge.WithUInt32(f, RecordingForge.OutcomeFramesAt(f), 6), "crash frame 6"),
        ["wrong CRC"] = (f => RecordingForge.WithUInt32(f, RecordingForge.CrcAt(f), RecordingCodec.ReadHeader(f).Crc ^ 1, fixCrc: false), "CRC-32"),
        ["seed changed, CRC left"] = (f => RecordingForge.WithByte(f, RecordingForge.Fixed(f) + 12, (byte)(f[RecordingForge.Fixed(f) + 12] ^ 1), fixCrc: false), "CRC-32"),
        ["one byte cut off"] = (f => f[..^1], "truncated"),
        ["one byte after the end"] = (f => [.. f, 0], "1 bytes after its end"),
        ["stored body not compressed data"] = (f => RecordingForge.WithStoredBody(f, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], RecordingCodec.ReadHeader(f).BodyLength), "not valid compressed data"),
        ["bytes after the compressed data"] = (f => RecordingForge.WithStoredBody(f, [.. RecordingForge.Compress(RecordingForge.Body(f)), 0], RecordingCodec.ReadHeader(f).BodyLength), "after its compressed data"),
        ["bytes after the last stream"] = (f => RecordingForge.WithBody(f, [.. RecordingForge.Body(f), 0]), "after its last stream"),
        ["answer of unknown kind"] = (f => WithAnswerHead(f, 10), "unknown kind 10"),
        ["answer of kind 0"] = (f => WithAnswerHead(f, 0x80), "unknown kind 0"),
        ["back press past the last frame"] = (f => RecordingForge.WithStream(f, 7, [6]), "has an event at frame 6, past the run's last frame 5"),
        ["pause request past the last frame"] = (f => RecordingForge.WithStream(f, 10, [6]), "pause request stream has an event at frame 6"),
        ["pause requests beyond their stream"] = (f => RecordingForge.WithUInt32(f, RecordingForge.PauseRequestCountAt(f), 4, fixCrc: true), "too short for 4 pause requests"),
        ["header claiming too many pause requests"] = (f => RecordingForge.WithUInt32(f, RecordingForge.PauseRequestCountAt(f), RecordingLimits.MaxPauseRequests + 1), "more than the limit"),
        ["resume past the last frame"] = (f => RecordingForge.WithUInt32(f, RecordingForge.BodyLengthAt(f) - 4, 6), "resume frame 6"),
        ["header claiming the most pauses"] = (f => RecordingForge.WithByte(f, RecordingForge.PauseRequestCountAt(f) + 5, 0xFF, fixCrc: false), "cut short in its pause frames"),
        ["number written longer than needed"] = (f => RecordingForge.WithStream(f, 7, [0x83, 0x00]), "longer than needed"),
        ["number past 64 bits"] = (f => RecordingForge.WithStream(f, 7, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02]), "too large"),
        ["position beyond the grid's range"] = (f => RecordingForge.WithStream(f, 4, [0x81, 0x80, 0x80, 0x10, 3, 1]), "off the grid's range"),
        ["frame time stream too short"] = (f => RecordingForge.WithStream(f, 0, [0, 0]), "too short for 6 frames"),
        ["raw bits missing"] = (f => RecordingForge.WithStream(f, 1, []), "frame time raw stream ends early"),
        ["a pointer stream left over"] = (f => WithStreamAppended(f, 5, 1), "pointer y stream has 1 bytes left over"),
        ["a check missing"] = (f => RecordingForge.WithStream(f, 9, new byte[5]), "5 checks for 6 frames"),
    };

    /// <summary>
    /// Expecting particular words shows which check refused the file and, in part, the order of the
    /// checks. "game version longer than the limit" leaves the CRC uncorrected and still expects
    /// the complaint about the version, so that check has to come before the CRC is compared. As a
    /// traced case, "a check missing" replaces stream 9 with 5 bytes while the header still counts
    /// 6 frames, which gives "5 checks for 6 frames".
    /// </summary>
    [Theory]
    [MemberData(nameof(ForgeryNames))]
    public void ForgeryIsRefusedByTheRightCheck(string name)
    {
        (Func<byte[], byte[]> forge, string says) = Forgeries[name];
        byte[] bad = forge(SmallFile);
        var e = Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode(bad));
        Assert.Contains(says, e.Message);
        // A refusal has to stay on one line even when the forged game version or ghost's name
        // itself contains a line break.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>Claims that would cost a lot if believed cost next to nothing: the counts are
    /// checked before anything is allocated for them.</summary>
    [Theory]
    [InlineData("header claiming 2^31 frames")]
    [InlineData("header claiming the most frames")]
    [InlineData("header claiming 2^31 pointer events")]
    [InlineData("header claiming a 4 GiB body")]
    [InlineData("frame time stream too short")]
    public void HugeClaimsAllocateLittle(string name)
    {
        // The forgery is made before the first reading, so its own allocations aren't counted.
        byte[] bad = Forgeries[name].Forge(SmallFile);
        // This counter adds up what the thread has allocated and doesn't go down when garbage is
        // collected, so a large buffer that was quickly dropped would still show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode(bad));
        // The limit is 262,144 bytes, the exception included. Even 4 bytes for each of the
        // 3,456,000 frames allowed would take 13,824,000, so a column allocated from the claimed
        // count would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 256 * 1024);
    }

    /// <summary>Counts at the limits with a body that really is as long as they need: the
    /// columns are still refused against the bytes each stream holds before they are allocated.</summary>
    [Fact]
    public void CountsBeyondTheirStreamsAreRefusedBeforeAllocating()
    {
        // Only the counts in the header are raised here; the streams are still those of the
        // six-frame sample until the check stream is replaced below.
        byte[] file = RecordingForge.WithUInt32(SmallFile, RecordingForge.FrameCountAt(SmallFile), RecordingLimits.MaxFrames);
        file = RecordingForge.WithUInt32(file, RecordingForge.PointerCountAt(file), RecordingLimits.MaxPointers);
        var streams = RecordingForge.Streams(RecordingForge.Body(SmallFile));
        // All the bytes the counts need, in the check stream: the frame time stream is too short.
        streams[9] = new byte[(int)(2L * RecordingLimits.MaxFrames + 4L * RecordingLimits.MaxPointers)];
        byte[] body = RecordingForge.Join(streams);
        // The long body is put in after the counts are set, and before measuring starts, so
        // building it isn't charged to Decode.
        byte[] bad = RecordingForge.WithBody(file, body);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode(bad));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("too short for 3456000 frames", e.Message);
        // The body buffer (grown by doubling) and nothing the size of the columns.
        Assert.True(allocated < 3L * body.Length, $"{allocated} bytes for a body of {body.Length}");
    }

    [Fact]
    public void CompressionBombIsRefusedAtTheHeadersLength()
    {
        // The true length of the sample's body stays in the header, so the claim looks modest and
        // just the decompressed data exceeds it.
        int claimed = RecordingCodec.ReadHeader(SmallFile).BodyLength;
        // 64 MiB of zeros compress to very little, so the file itself stays small and its stored
        // size gives no reason to refuse it.
        byte[] bomb = RecordingForge.Compress(new byte[64 * 1024 * 1024], window: 24);
        byte[] bad = RecordingForge.WithStoredBody(SmallFile, bomb, claimed);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<RecordingFormatException>(() => RecordingCodec.Decode(bad));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The words "more than" show that decompression stopped on passing the claimed length
        // instead of finding out the full size first.
        Assert.Contains($"decompresses to more than the {claimed} bytes", e.Message);
        // The bound is 256 KiB, 1/256 of the decompressed size, so the output can't have been held
        // in full at any time.
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes for a {bomb.Length}-byte bomb of 64 MiB");
    }

    [Fact]
    public void RandomBytesAreRefused()
    {
        // A fixed seed makes the same inputs on each run, so the number in a failure message leads
        // back to the same bytes.
        var rng = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound is exclusive: lengths run from 0 to 399, with empty input among
            // them.
            byte[] data = new byte[rng.Next(0, 400)];
            rng.NextBytes(data);
            // Half the rounds stay random from the first byte. In the others the good start is
            // copied in, since random bytes would almost always be refused at the first check and
            // never reach the later ones. Inputs under 7 bytes are too short to hold that start.
            if (i % 2 == 0 && data.Length >= 7)
            {
                // Past the magic, format and game version, into the fields.
                SmallFile.AsSpan(0, 7).CopyTo(data);
                // Gives a value from 1 to 7, because the upper bound of Next is exclusive.
                data[6] = (byte)rng.Next(1, 8);
            }
            DecodeOrRefuse(data, $"random bytes {i}");
        }
    }

    /// <summary>Good files with a few bytes changed: in the file as it is (the CRC refuses
    /// them), in the file with its CRC made right again (the header's checks), and in the body
    /// before compression, framed correctly (the streams' checks).</summary>
    [Fact]
    public void MutatedFilesAreDecodedOrRefused()
    {
        // Three shapes of good file: something in every stream, a played run, and a single frame.
        // The loop takes them in turn, 500 rounds each.
        byte[][] goods = [SmallFile, RecordingCodec.Encode(SampleRecordings.Played(5)), RecordingCodec.Encode(SampleRecordings.Make([1 / 60f]))];
        var rng = new Random(13);
        for (int i = 0; i < 1500; i++)
        {
            byte[] good = goods[i % goods.Length];
            // The generator is shared by the whole loop, so adding or removing a draw changes all
            // the mutations after it.
            byte[] file = Mutate(good, rng);
            DecodeOrRefuse(file, $"file mutation {i}");
            // A mutation can remove bytes, so the result may no longer have a CRC to put right.
            if (RecordingForge.HasCrc(file))
            {
                DecodeOrRefuse(RecordingForge.FixCrc(file), $"file mutation {i} with its CRC fixed");
            }
            // Changes the body in its uncompressed form and packs it again. Damage to the
            // compressed bytes would tend to be stopped by the CRC or the decompressor, before the
            // streams are read.
            byte[] body = Mutate(RecordingForge.Body(good), rng);
            DecodeOrRefuse(RecordingForge.WithBody(good, body), $"body mutation {i}");
        }
    }

    /// <summary>
    /// Makes one to four random changes in a copy, so the good files stay usable for later rounds.
    /// The data must not be empty, because a position in it is picked before anything else. The
    /// result can equal the input, since a byte may be overwritten with its own value; callers
    /// therefore can't demand a refusal.
    /// </summary>
    private static byte[] Mutate(byte[] data, Random rng)
    {
        byte[] m = (byte[])data.Clone();
        int changes = rng.Next(1, 5);
        for (int c = 0; c < changes; c++)
        {
            int at = rng.Next(m.Length);
            switch (rng.Next(4))
            {
                case 0:
                    // Flips a single bit, so unlike the two overwriting cases this one always
                    // alters the byte.
                    m[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    m[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    // Writes one of the extreme byte values, which a plain random byte would hit
                    // only rarely.
                    m[at] = rng.Next(2) == 0 ? (byte)0 : (byte)0xFF;
                    break;
                default:
                    // Removes the byte and moves the rest down by one: A B C with position 1
                    // becomes A C. Later fields are then read from shifted positions.
                    m = [.. m[..at], .. m[(at + 1)..]];
                    break;
            }
            // After the last byte is removed there is no position left to change, and another
            // round would index into an empty array.
            if (m.Length == 0)
            {
                break;
            }
        }
        return m;
    }

    /// <summary>
    /// Accepts two outcomes, a successful decode or RecordingFormatException, and fails the test on
    /// any other exception. Both count as correct because a random change can leave a valid file.
    /// </summary>
    private static void DecodeOrRefuse(byte[] data, string what)
    {
        try
        {
            RecordingCodec.Decode(data);
        }
        catch (RecordingFormatException)
        {
        }
        catch (Exception e)
        {
            // The message carries the whole input in hex, so a failing case can be decoded again
            // without rerunning the random sequence.
            Assert.Fail($"{what}: {e.GetType().Name} escaped: {e.Message}\n{Convert.ToHexString(data)}");
        }
    }

    /// <summary>
    /// Replaces the head byte of the first answer, at index 1 of stream 8, and leaves the byte
    /// before it alone. The refusals expected show how the head is read: 10 is reported as kind 10,
    /// but 0x80 as kind 0, so the top bit isn't part of the kind. The sample has two answers, so
    /// that index exists.
    /// </summary>
    private static byte[] WithAnswerHead(byte[] file, byte head)
    {
        byte[] answers = RecordingForge.Streams(RecordingForge.Body(file))[8];
        answers[1] = head;
        return RecordingForge.WithStream(file, 8, answers);
    }

    /// <summary>
    /// Lengthens one stream without raising any count in the header. Each value still reads
    /// correctly, and the refusal has to come from the check for leftover bytes: one byte added to
    /// stream 5 is reported as 1 byte left over in the pointer y stream.
    /// </summary>
    private static byte[] WithStreamAppended(byte[] file, int index, byte extra)
    {
        byte[] stream = RecordingForge.Streams(RecordingForge.Body(file))[index];
        return RecordingForge.WithStream(file, index, [.. stream, extra]);
    }
}
