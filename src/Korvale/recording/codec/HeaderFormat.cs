using System.Text;

namespace Korvale.Recording.Codec;

/// <summary>
/// The header, little-endian throughout: magic, format version, game version, what the run
/// started from (with the day of a daily path and the ghost raced), its outcome, the counts, the body's two lengths and the CRC-32. The first three
/// fields keep their place in every format version, so that any build can say which game and
/// format wrote a recording it cannot read.
/// </summary>
internal static class HeaderFormat
{
    public static ReadOnlySpan<byte> Magic => "KVLR"u8;

    public const byte NetworkReachableFlag = 1;
    public const byte OverlayOpenFlag = 2;

    /// <summary>Writes everything up to the CRC; the caller appends it.</summary>
    public static void WriteUpToCrc(ByteSink sink, RunRecording r, int bodyLength, int storedBodyLength)
    {
        sink.WriteBytes(Magic);
        sink.WriteUInt16((ushort)RunRecording.CurrentFormat);
        sink.WriteByte((byte)r.GameVersion.Length);
        sink.WriteBytes(Encoding.ASCII.GetBytes(r.GameVersion));

        RunStart s = r.Start;
        sink.WriteInt32(s.ScreenWidth);
        sink.WriteInt32(s.ScreenHeight);
        sink.WriteInt32(s.Theme);
        sink.WriteInt32(s.Seed);
        sink.WriteInt64(BitConverter.DoubleToInt64Bits(s.Time));
        sink.WriteInt64(s.Frame);
        sink.WriteInt32(s.AdLoaded);
        sink.WriteByte((byte)((s.NetworkReachable ? NetworkReachableFlag : 0) | (s.OverlayOpen ? OverlayOpenFlag : 0)));
        sink.WriteInt32(s.Day);
        sink.WriteByte((byte)s.Ghost.Length);
        sink.WriteBytes(Encoding.ASCII.GetBytes(s.Ghost));

        sink.WriteInt32(r.Outcome.Score);
        sink.WriteUInt32((uint)r.FrameCount);
        sink.WriteUInt32((uint)r.PointerCount);
        sink.WriteUInt32((uint)r.BackPresses.Length);
        sink.WriteUInt32((uint)r.Answers.Length);
        sink.WriteByte((byte)r.Outcome.Crashes.Count);
        sink.WriteByte((byte)r.Outcome.Revives.Count);
        sink.WriteUInt32((uint)r.PauseRequests.Length);
        sink.WriteUInt16((ushort)r.Outcome.Pauses.Count);
        sink.WriteUInt16((ushort)r.Outcome.Resumes.Count);
        WriteFrames(sink, r.Outcome.Crashes);
        WriteFrames(sink, r.Outcome.Revives);
        WriteFrames(sink, r.Outcome.Pauses);
        WriteFrames(sink, r.Outcome.Resumes);

        sink.WriteUInt32((uint)bodyLength);
        sink.WriteUInt32((uint)storedBodyLength);
    }

    private static void WriteFrames(ByteSink sink, IReadOnlyList<int> frames)
    {
        foreach (int f in frames)
        {
            sink.WriteUInt32((uint)f);
        }
    }

    /// <summary>True for a ghost's name the header can hold: empty, or up to the limit of
    /// printable ASCII characters.</summary>
    public static bool IsValidGhost(string g) =>
        g.Length <= RecordingLimits.MaxGhostLength && g.All(c => c is >= ' ' and <= '~');

    /// <summary>True for a game version the header can hold: 1 to the limit of printable
    /// ASCII characters (so that a message naming it stays one plain line).</summary>
    public static bool IsValidGameVersion(string v) =>
        v.Length is >= 1 and <= RecordingLimits.MaxGameVersionLength && v.All(c => c is >= ' ' and <= '~');
}
