namespace Korvale.Recording;

/// <summary>What a run starts from: the virtual screen, the theme, the seed of the run's own
/// random numbers, the world's clock in the frame the run began in, and the outside state the
/// run reads before any answer arrives (a clip loaded, the network reachable, an overlay open).</summary>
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
}
