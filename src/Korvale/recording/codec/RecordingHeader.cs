namespace Korvale.Recording.Codec;

/// <summary>What a recording's header says, read without touching the body: enough to refuse a
/// recording of another game version, naming both, before decoding the rest.</summary>
public sealed record RecordingHeader
{
    public required int FormatVersion { get; init; }

    public required string GameVersion { get; init; }

    public required RunStart Start { get; init; }

    public required RunOutcome Outcome { get; init; }

    public required int FrameCount { get; init; }

    public required int PointerCount { get; init; }

    public required int BackPressCount { get; init; }

    public required int AnswerCount { get; init; }

    public required int PauseRequestCount { get; init; }

    /// <summary>The body's length before compression.</summary>
    public required int BodyLength { get; init; }

    /// <summary>The body's length as stored, compressed, after the header.</summary>
    public required int StoredBodyLength { get; init; }

    /// <summary>The CRC-32 of the header's bytes before it and of the stored body.</summary>
    public required uint Crc { get; init; }

    /// <summary>The header's own length in bytes: the stored body starts here.</summary>
    public required int Length { get; init; }
}
