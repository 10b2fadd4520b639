using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>Sets up watching runs in a window: the game's <see cref="IRunViewer"/> (the
/// game-over screen's "watch run"), the leaderboard screen's buttons for the local player's
/// best and last kept runs, looked up off the game's thread once the screen has opened, and
/// each row's Watch button (<see cref="BoardWatching"/>).</summary>
public static class RunWatching
{
    /// <param name="player">The local profile's id the store keeps its runs under.</param>
    /// <param name="playerName">The local profile's name, for the replay window's banner.</param>
    public static RunViewer Register(World world, string cacheDir, RecordingStore? store, string? player, ILeaderboardScreens? screens,
        ReplayLaunch? launch, IProcessStarter starter, Action? closed = null, string? playerName = null)
    {
        var viewer = new RunViewer(world, cacheDir, launch, starter, closed) { PlayerName = playerName };
        world.Services.Register<IRunViewer>(viewer);
        if (store != null && player != null && screens != null)
        {
            screens.ScreenOpened += screen => Task.Run(() =>
            {
                var runs = store.Watchable(player);
                world.Post(() => screen.OfferRuns(runs, run => viewer.Watch(run)));
            });
        }
        if (screens != null)
        {
            BoardWatching.Register(world, viewer, store, screens);
        }
        return viewer;
    }
}
