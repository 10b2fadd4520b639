namespace Korvale.Recording.Codec;

/// <summary>
/// The largest recording the decoder reads. Every count in a header is checked against these and
/// against the bytes that remain before anything is allocated for it, so a hostile file costs
/// bounded time and memory. The encoder refuses a recording beyond them, so that everything it
/// writes can be read back.
/// </summary>
public static class RecordingLimits
{
    /// <summary>A whole file, header and stored body.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Four hours at 240 frames a second.</summary>
    public const int MaxFrames = 4 * 3600 * 240;

    /// <summary>One pointer event per frame on average over the longest run (a drag queues one
    /// move a frame).</summary>
    public const int MaxPointers = MaxFrames;

    public const int MaxBackPresses = 65_536;

    public const int MaxAnswers = 65_536;

    public const int MaxPauseRequests = 65_536;

    /// <summary>Crash frames, and revive frames, each.</summary>
    public const int MaxOutcomeFrames = 255;

    /// <summary>Pause frames, and resume frames, each.</summary>
    public const int MaxPauseFrames = ushort.MaxValue;

    /// <summary>The game version is 1 to this many printable ASCII characters.</summary>
    public const int MaxGameVersionLength = 64;

    /// <summary>A raced ghost's name is 0 to this many printable ASCII characters.</summary>
    public const int MaxGhostLength = 64;
}
