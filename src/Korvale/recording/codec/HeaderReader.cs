/*
 * Turns the leading bytes of a recording into a RecordingHeader, or throws a
 * RecordingFormatException for bytes it cannot accept. One ByteReader, passed by ref to the
 * helpers, moves through the fields in exactly the order HeaderFormat writes them, so a change to
 * either side needs the same change in the other. Checks run as soon as their inputs are known:
 * size and magic, format, start values, counts, outcome frames, then the two body lengths. The CRC
 * is handed on in the result and not compared here.
 */
using System.Text;

namespace Korvale.Recording.Codec;

/// <summary>Reads and checks a header laid out by <see cref="HeaderFormat"/>: every count
/// against its limit, the frames of the outcome against the frame count, and the body's length
/// against what the counts can take.</summary>
internal static class HeaderReader
{
    public static RecordingHeader Read(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            throw new RecordingFormatException("recording is empty");
        }
        if (data.Length > RecordingLimits.MaxFileBytes)
        {
            throw new RecordingFormatException($"recording is {data.Length} bytes, more than the limit of {RecordingLimits.MaxFileBytes}");
        }
        // Data shorter than the magic also fails here, since StartsWith is then false.
        if (!data.StartsWith(HeaderFormat.Magic))
        {
            throw new RecordingFormatException("not a Korvale run recording: it does not begin with \"KVLR\"");
        }
        var r = new ByteReader(data, "header");
        r.ReadBytes(HeaderFormat.Magic.Length);
        int format = r.ReadUInt16();
        // Peeks through a slice, which leaves the reader in place, so that a refusal of another
        // format can still name the game that wrote it.
        string? game = PeekGameVersion(data[r.Position..]);
        // Comes before any later field is read, because the layout after the game version is only
        // known for the current format.
        if (format != RunRecording.CurrentFormat)
        {
            string by = game == null ? "" : $" (game {game})";
            throw new RecordingFormatException($"recording format {format}{by} is not readable: this build reads format {RunRecording.CurrentFormat}");
        }
        // Steps over the version already peeked, leaving the reader at the screen width.
        int gameLength = r.ReadByte();
        r.ReadBytes(gameLength);
        if (game == null)
        {
            throw r.Fail($"has no valid game version (1 to {RecordingLimits.MaxGameVersionLength} printable ASCII characters)");
        }

        int width = r.ReadInt32();
        int height = r.ReadInt32();
        int theme = r.ReadInt32();
        int seed = r.ReadInt32();
        double time = BitConverter.Int64BitsToDouble(r.ReadInt64());
        long worldFrame = r.ReadInt64();
        int adLoaded = r.ReadInt32();
        byte flags = r.ReadByte();
        // The known flags are 1 and 2, so any other bit is refused: 0x05 leaves 0x04 after masking
        // and fails.
        if ((flags & ~(HeaderFormat.NetworkReachableFlag | HeaderFormat.OverlayOpenFlag)) != 0)
        {
            throw r.Fail($"has unknown start flags 0x{flags:x2}");
        }
        int day = r.ReadInt32();
        if (day < 0)
        {
            throw r.Fail($"gives day {day}: a daily path's day is 1 or later, 0 for none");
        }
        int ghostLength = r.ReadByte();
        if (ghostLength > RecordingLimits.MaxGhostLength)
        {
            throw r.Fail($"names a ghost of {ghostLength} characters, more than the limit of {RecordingLimits.MaxGhostLength}");
        }
        string ghost = Encoding.ASCII.GetString(r.ReadBytes(ghostLength));
        if (!HeaderFormat.IsValidGhost(ghost))
        {
            throw r.Fail("names a ghost with a character that is not printable ASCII");
        }
        var start = new RunStart
        {
            ScreenWidth = width,
            ScreenHeight = height,
            Theme = theme,
            Seed = seed,
            Time = time,
            Frame = worldFrame,
            AdLoaded = adLoaded,
            NetworkReachable = (flags & HeaderFormat.NetworkReachableFlag) != 0,
            OverlayOpen = (flags & HeaderFormat.OverlayOpenFlag) != 0,
            Day = day,
            Ghost = ghost,
        };

        int score = r.ReadInt32();
        int frames = ReadCount(ref r, "frames", RecordingLimits.MaxFrames);
        // ReadCount lets zero through, but a run needs a frame; from here on frames - 1 is a real
        // last frame.
        if (frames == 0)
        {
            throw r.Fail("says the run has no frame");
        }
        int pointers = ReadCount(ref r, "pointer events", RecordingLimits.MaxPointers);
        int backs = ReadCount(ref r, "back presses", RecordingLimits.MaxBackPresses);
        int answers = ReadCount(ref r, "answers", RecordingLimits.MaxAnswers);
        // These counts skip ReadCount because the width of the field bounds them: at most 255
        // crashes or revives, and 65535 pauses or resumes.
        int crashCount = r.ReadByte();
        int reviveCount = r.ReadByte();
        int pauseRequests = ReadCount(ref r, "pause requests", RecordingLimits.MaxPauseRequests);
        int pauseCount = r.ReadUInt16();
        int resumeCount = r.ReadUInt16();
        // The lists follow all the counts, in the order crashes, revives, pauses, resumes, and
        // need the frame count read earlier as their bound.
        int[] crashes = ReadFrames(ref r, crashCount, frames, "crash");
        int[] revives = ReadFrames(ref r, reviveCount, frames, "revive");
        int[] pauses = ReadFrames(ref r, pauseCount, frames, "pause");
        int[] resumes = ReadFrames(ref r, resumeCount, frames, "resume");

        // Held as long so that adding the reader's position below cannot overflow.
        long bodyLength = r.ReadUInt32();
        long storedLength = r.ReadUInt32();
        uint crc = r.ReadUInt32();
        // The counts alone fix how short or long a body can be, so a length outside that range
        // contradicts the header itself.
        long min = RecordingBody.MinLength(frames, pointers, backs, answers, pauseRequests);
        long max = RecordingBody.MaxLength(frames, pointers, backs, answers, pauseRequests);
        if (bodyLength < min || bodyLength > max)
        {
            throw r.Fail($"gives a body of {bodyLength} bytes where its counts need {min} to {max}");
        }
        // The reader now stands just past the CRC, so its position is the header's length, and
        // header plus stored body must fit the file limit. Only the limit is tested, not how many
        // bytes the data really holds.
        if (storedLength == 0 || r.Position + storedLength > RecordingLimits.MaxFileBytes)
        {
            throw r.Fail($"gives a stored body of {storedLength} bytes, outside 1 to {RecordingLimits.MaxFileBytes - r.Position}");
        }

        return new RecordingHeader
        {
            FormatVersion = format,
            GameVersion = game,
            Start = start,
            Outcome = new RunOutcome(score, crashes, revives) { Pauses = pauses, Resumes = resumes },
            FrameCount = frames,
            PointerCount = pointers,
            BackPressCount = backs,
            PauseRequestCount = pauseRequests,
            AnswerCount = answers,
            BodyLength = (int)bodyLength,
            StoredBodyLength = (int)storedLength,
            Crc = crc,
            Length = r.Position,
        };
    }

    /// <summary>The game version at the start of <paramref name="rest"/>, or null if it is cut
    /// short or its length or a character is not valid.</summary>
    private static string? PeekGameVersion(ReadOnlySpan<byte> rest)
    {
        if (rest.IsEmpty)
        {
            return null;
        }
        int n = rest[0];
        // The length byte is part of rest, so n characters need n + 1 bytes: with n = 5, a rest of
        // 5 bytes is cut short and 6 are enough.
        if (n == 0 || n > RecordingLimits.MaxGameVersionLength || n >= rest.Length)
        {
            return null;
        }
        ReadOnlySpan<byte> bytes = rest.Slice(1, n);
        foreach (byte b in bytes)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return null;
            }
        }
        return Encoding.ASCII.GetString(bytes);
    }

    private static int ReadCount(ref ByteReader r, string what, int max)
    {
        uint n = r.ReadUInt32();
        // The comparison is made in long, so a count such as 4,000,000,000 is seen at its full
        // size and refused before the cast to int could turn it negative.
        if (n > max)
        {
            throw r.Fail($"gives {n} {what}, more than the limit of {max}");
        }
        return (int)n;
    }

    private static int[] ReadFrames(ref ByteReader r, int count, int frameCount, string what)
    {
        // Each frame takes four bytes; testing this first means no array is allocated for a list
        // the data cannot hold.
        if (4L * count > r.Remaining)
        {
            throw r.Fail($"is cut short in its {what} frames");
        }
        var frames = new int[count];
        long previous = 0;
        for (int i = 0; i < count; i++)
        {
            uint f = r.ReadUInt32();
            // Repeats are allowed, as in EncodeChecks: in a run of 10 frames, 3, 3, 9 passes,
            // while 3, 2 and 10 are refused. Passing also makes the cast to int exact, since f is
            // below frameCount.
            if (f < previous || f >= frameCount)
            {
                throw r.Fail($"gives {what} frame {f} out of order or past the run's last frame {frameCount - 1}");
            }
            frames[i] = (int)f;
            previous = f;
        }
        return frames;
    }
}
