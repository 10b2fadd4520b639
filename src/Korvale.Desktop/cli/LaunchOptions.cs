namespace Korvale.Desktop;

/// <summary>
/// What the command line asked for. Every option has a default here, so a new option is a new
/// property plus a line in <see cref="LaunchOptionsParser"/>, and nothing else changes.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    /// <summary>Virtual screen width in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Virtual screen height in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Overrides the data and cache folders (tests, portable use).</summary>
    public string? DataDir { get; init; }

    /// <summary>Run without a window at a fixed frame time, as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Run this many frames, then exit 0; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Write the virtual screen as PNG after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Recorded finger input fed frame by frame.</summary>
    public string? InputScriptPath { get; init; }

    public int Seed { get; init; }

    /// <summary>Treat the network as unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Measure the window's frame cost over this many frames against a bare loop (hidden).</summary>
    public int? BenchFrameCost { get; init; }
}
