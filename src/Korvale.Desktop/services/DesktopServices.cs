using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Desktop.Services.Review;
using Korvale.Desktop.Services.Settings;
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using Korvale.Platform;
using Raylib_cs;

namespace Korvale.Desktop.Services;

/// <summary>
/// Builds the desktop implementations of the game's platform services and registers them in a
/// world. Every one of them answers on the main thread between frames, keeps its delays in game
/// time on a live object of its own (<see cref="ServiceClock"/>), and logs a failure of what it
/// relies on (a file, the database, a process, a server) as one line without stopping the game.
/// </summary>
public static class DesktopServices
{
    /// <summary>Registers <see cref="INetwork"/>, <see cref="IDevice"/>, <see cref="IGameServices"/>,
    /// <see cref="IAdvertising"/>, <see cref="IAppEvents"/>, <see cref="IRemoteConfig"/>,
    /// <see cref="IReviewService"/>, <see cref="IShareSheet"/>, <see cref="IImageEncoder"/> and
    /// <see cref="IFileWriter"/> and <see cref="IDailyChallenge"/> (with a leaderboard server also <see cref="IRunSeeds"/> and <see cref="IGhostSeeds"/>), and with a window and settings <see cref="ISettingsScreen"/>. Call it once, before the first scene starts; it adds one live
    /// root object to the world (the services' clock), which survives scene loads.</summary>
    public static void Register(World world, DesktopServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var clock = ServiceClock.Create(world);
        var opener = new UrlOpener(world.Post, options.OpenerProgram);
        var services = world.Services;
        services.Register<INetwork>(new DesktopNetwork(options.Network, world.Log.Line));
        services.Register<IDevice>(new DesktopDevice(world, opener, options.CacheDir, options.StoreAppPageAddress));
        if (options.LeaderboardServer is { } server)
        {
            var online = new OnlineGameServices(world, server, options.DataDir, options.PlayerName);
            services.Register<IGameServices>(online);
            services.Register<IRunSeeds>(online);
            services.Register<IGhostSeeds>(online);
        }
        else
        {
            services.Register<IGameServices>(new SqliteGameServices(world, options.DataDir, options.PlayerName, options.Lockstep));
        }
        services.Register<IAdvertising>(new DesktopAdvertising(world, clock, options.Ads));
        services.Register<IAppEvents>(new LocalAppEvents(world, options.DataDir));
        services.Register<IRemoteConfig>(new RemoteSettings(world, options.RemoteConfigSource, offline: options.Network == DesktopNetworkMode.Offline));
        services.Register<IReviewService>(new DesktopReview(world, options.Review));
        services.Register<IShareSheet>(new DesktopShareSheet(world, opener, options.PicturesDir,
            options.HasWindow ? static text => Raylib.SetClipboardText(text) : null));
        services.Register<IImageEncoder>(new SkiaImageEncoder());
        services.Register<IFileWriter>(new DesktopFileWriter());
        services.Register<IDailyChallenge>(new DesktopDailyChallenge(world, new DailyBests(options.DataDir, world.Log.Line),
            SqliteGameServices.LocalNameFor(options.PlayerName), options.Day, new LocalReferences(world, ReplayLaunch.Self())));
        if (options.HasWindow && options.Settings != null)
        {
            services.Register<ISettingsScreen>(new DesktopSettingsScreen(world, options.Settings, options.DataDir));
        }
    }
}
