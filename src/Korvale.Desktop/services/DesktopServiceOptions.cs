using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Review;

namespace Korvale.Desktop.Services;

/// <summary>
/// What <see cref="DesktopServices.Register"/> needs to build the desktop services: the folders
/// it keeps files in and the switches of the command line that change how a service answers.
/// </summary>
public sealed record DesktopServiceOptions
{
    /// <summary>Korvale's own store page address, to which a package id is appended.</summary>
    public const string DefaultStoreAppPageAddress = "https://korvale.example/store/apps/details?id=";

    /// <summary>The data folder: the leaderboard database and the app-events record live here.
    /// It is not created by the services (the host creates it); without it, sign-in fails.</summary>
    public required string DataDir { get; init; }

    /// <summary>The cache folder, the game's temporary cache path (the share image).</summary>
    public required string CacheDir { get; init; }

    /// <summary>Where "Save to Pictures" puts images. Asked on the first save only, since
    /// working it out may run a helper program; created when missing.</summary>
    public required Func<string> PicturesDir { get; init; }

    /// <summary>Whether the network counts as reachable: as the system reports, or forced off
    /// (<c>--offline</c>, which also keeps remote settings from being fetched from a URL) or on
    /// (<c>--online</c>).</summary>
    public DesktopNetworkMode Network { get; init; } = DesktopNetworkMode.System;

    /// <summary>The leaderboard server to play on (<c>--leaderboard</c>, or the one remembered);
    /// null for the leaderboard on this computer.</summary>
    public Online.LeaderboardServer? LeaderboardServer { get; init; }

    /// <summary>The local profile's name (<c>--player</c>); null for the operating system's user name.</summary>
    public string? PlayerName { get; init; }

    public DesktopAdsMode Ads { get; init; } = DesktopAdsMode.Normal;

    public DesktopReviewMode Review { get; init; } = DesktopReviewMode.Normal;

    /// <summary>Where remote settings come from (<c>--remote-config</c>): a JSON file's path or an
    /// http(s) URL; null for none (every setting reads as its default).</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>Work a service would do off the main thread is done in the call, so its answer
    /// comes on the next frame, as in a replay: for headless and scripted sessions, which must
    /// play the same every time. The window's own play keeps it off the main thread.</summary>
    public bool Lockstep { get; init; }

    /// <summary>A window exists, so raylib's clipboard can be used.</summary>
    public bool HasWindow { get; init; }

    /// <summary>The desktop's own settings; with a window, the menu's gear opens them.</summary>
    public DesktopSettings? Settings { get; init; }

    /// <summary>The store's web address for app pages (<c>--store-page</c>), to which a package id
    /// is appended: the share message's link and the web fallback of a store link.</summary>
    public string StoreAppPageAddress { get; init; } = DefaultStoreAppPageAddress;

    /// <summary>The UTC day taken as today for the daily path (<c>--day</c>); null for the system clock's.</summary>
    public int? Day { get; init; }

    /// <summary>The program that opens links and files; null for the platform's own
    /// (<c>xdg-open</c>, <c>open</c>, or the Windows shell). Tests point it at a stand-in.</summary>
    public string? OpenerProgram { get; init; }
}
