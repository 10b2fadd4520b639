namespace Korvale.Recording;

/// <summary>What a run starts from: the virtual screen, the theme, the seed of the run's own
/// random numbers, the world's clock in the frame the run began in, and the outside state the
/// run reads before any answer arrives (a clip loaded, the network reachable, an overlay open),
/// and what the run was played as: a day's path, a race against a ghost.</summary>
public sealed record RunStart
{
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }

    /// <summary>The theme, 1 to 3.</summary>
    public required int Theme { get; init; }

    public required int Seed { get; init; }

    /// <summary>The world's game time in frame 0 (after its advance).</summary>
    public required double Time { get; init; }

    /// <summary>The world's frame number of frame 0.</summary>
    public required long Frame { get; init; }

    /// <summary>The stored "a clip is loaded" flag when the run began.</summary>
    public required int AdLoaded { get; init; }

    public required bool NetworkReachable { get; init; }

    public required bool OverlayOpen { get; init; }

    /// <summary>The UTC day of the daily path the run was played on (days since 1970-01-01, the
    /// day's seed being <see cref="Seed"/>); 0 for a run on a path of its own.</summary>
    public int Day { get; init; }

    /// <summary>The ghost the run raced, by the name of its recording (a server's run id, or a
    /// name given on this computer); empty when the run raced none. 0 to 64 printable ASCII
    /// characters.</summary>
    public string Ghost { get; init; } = "";
}
