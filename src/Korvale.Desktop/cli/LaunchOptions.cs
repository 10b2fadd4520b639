using Korvale.Demo;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Review;
using Korvale.Platform;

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

    /// <summary>Frames of the session's first run (or of the replay's run) after which the
    /// virtual screen is written as PNG into <see cref="ScreenshotDir"/>.</summary>
    public IReadOnlyList<int>? ScreenshotFrames { get; init; }

    /// <summary>The folder of the <see cref="ScreenshotFrames"/> pictures.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>A replay draws its banner strips (<c>--no-banner</c> leaves them out).</summary>
    public bool ReplayBanner { get; init; } = true;

    /// <summary>The speed a replay starts at: 1, 2 or 4.</summary>
    public int ReplaySpeed { get; init; } = 1;

    /// <summary>Recorded finger input fed frame by frame.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>A folder that also receives each finished run's recording as a file.</summary>
    public string? RecordDir { get; init; }

    /// <summary>A recording to replay headless and check (<c>--verify</c>).</summary>
    public string? VerifyPath { get; init; }

    /// <summary>A recording to show in the window (<c>--replay</c>).</summary>
    public string? ReplayPath { get; init; }

    public int Seed { get; init; }

    /// <summary>The network as the system reports it, or forced unreachable (<c>--offline</c>) or
    /// reachable (<c>--online</c>).</summary>
    public DesktopNetworkMode Network { get; init; } = DesktopNetworkMode.System;

    /// <summary>The fixed frame time in seconds; null for 1/60 s headless and the real frame time
    /// in a window.</summary>
    public float? FrameTime { get; init; }

    /// <summary>A built-in pilot plays (the attract mode in a window, benchmarks and soaks headless).</summary>
    public bool Demo { get; init; }

    /// <summary>Headless random input over every screen, with random frame times.</summary>
    public bool Monkey { get; init; }

    /// <summary>The pilot steers exactly along the centre line (speed tests).</summary>
    public bool PerfectPilot { get; init; }

    /// <summary>The pilot plays like a beginner (many short runs).</summary>
    public bool NovicePilot { get; init; }

    /// <summary>How the demo pilot plays.</summary>
    public PilotSkill Pilot => PerfectPilot ? PilotSkill.Perfect : NovicePilot ? PilotSkill.Novice : PilotSkill.Good;

    /// <summary>Headless or a demo: play this many seconds of game time, then exit.</summary>
    public double? Seconds { get; init; }

    /// <summary>Demo: write the session's report as JSON here.</summary>
    public string? ReportPath { get; init; }

    /// <summary>With a report: its memory samples force no full collection, so the collection
    /// counts are those of the session alone (and the heap figure includes uncollected garbage).</summary>
    public bool NaturalCollections { get; init; }

    /// <summary>The local profile's name on the leaderboard (default: the OS user name).</summary>
    public string? PlayerName { get; init; }

    /// <summary>The leaderboard server to use and remember (<c>--leaderboard</c>): an address, or
    /// <c>local</c> to forget a remembered one; null keeps what is remembered.</summary>
    public string? Leaderboard { get; init; }

    /// <summary>Headless frames paced to the wall clock (<c>--real-time</c>).</summary>
    public bool RealTime { get; init; }

    /// <summary>The demo pilot plays the day's daily path in every run (<c>--daily</c>).</summary>
    public bool Daily { get; init; }

    /// <summary>The UTC day taken as today (<c>--day</c>); null for the system clock's.</summary>
    public int? Day { get; init; }

    /// <summary>Advertising behaviour (<c>--ads normal|fail-load|fail-show</c>).</summary>
    public DesktopAdsMode AdsMode { get; init; } = DesktopAdsMode.Normal;

    /// <summary>The ghost choice to store before the game starts (null: leave the stored one).</summary>
    public GhostChoice? Ghost { get; init; }

    /// <summary>Review prompt behaviour (<c>--review normal|fail-request|fail-launch</c>).</summary>
    public DesktopReviewMode ReviewMode { get; init; } = DesktopReviewMode.Normal;

    /// <summary>Where the remote settings come from: a JSON file or an http(s) address.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>The store's web address for app pages, to which the package id is appended
    /// (<c>--store-page</c>).</summary>
    public string StorePage { get; init; } = DesktopServiceOptions.DefaultStoreAppPageAddress;

    /// <summary>Measure the window's frame cost over this many frames against a bare loop.</summary>
    public int? BenchFrameCost { get; init; }

    /// <summary>With <see cref="BenchFrameCost"/> and <see cref="Demo"/>: measure once the demo run's
    /// scroll speed has reached each of these.</summary>
    public float[]? BenchSpeeds { get; init; }

    /// <summary>Print the time from the process start to the first presented frame, then exit.
    /// It runs through the frame-cost bench's entry, so <see cref="BenchFrameCost"/> is
    /// set with it.</summary>
    public bool BenchStartup { get; init; }

    /// <summary>Write the icon as a PNG of the asked size and exit (<c>--export-icon SIZE PATH</c>).</summary>
    public IconExportRequest? ExportIcon { get; init; }
}
