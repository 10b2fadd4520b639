using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>
/// The leaderboard screen's Watch button on each row whose run can be shown. On a server's
/// board that is every row with a ranked run's id: a click fetches its recording off the main
/// thread (<see cref="RecordingDownloads"/>, kept in the data folder), the button saying
/// "Loading…" meanwhile, and shows it in the replay window with the row's player on the
/// banner; a failure is one log line and a notice over the game. On the board on this computer
/// a row gets the button when the recordings kept hold that player's best run with the row's
/// score (looked up off the main thread once the screen has opened). The daily panel's rows of
/// a server's day board get the same pill, each time the panel shows a board; this computer's
/// daily results keep no recording, so their rows have none.
/// </summary>
public sealed class BoardWatching
{
    public const string FailedNotice = "The run could not be downloaded";

    private readonly World _world;
    private readonly RunViewer _viewer;
    private readonly HashSet<LeaderboardRow> _loading = new(ReferenceEqualityComparer.Instance);

    private BoardWatching(World world, RunViewer viewer)
    {
        _world = world;
        _viewer = viewer;
    }

    /// <summary>Offers the rows' runs on every leaderboard screen <paramref name="screens"/>
    /// opens: a server's through its downloads, this computer's from <paramref name="store"/>;
    /// and, on a server, the ranked runs of every day's board the daily panel (the world's
    /// <see cref="DesktopDailyChallenge"/>, when it has one) shows.</summary>
    public static void Register(World world, RunViewer viewer, RecordingStore? store, ILeaderboardScreens screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var watching = new BoardWatching(world, viewer);
        if (screens is OnlineGameServices online)
        {
            screens.ScreenOpened += screen => watching.OfferServerRows(screen, online.Downloads);
            if (world.Services.Find<IDailyChallenge>() is DesktopDailyChallenge daily)
            {
                daily.ScreenOpened += screen =>
                {
                    watching.OfferServerRows(screen, online.Downloads);
                    screen.Shown += () => watching.OfferServerRows(screen, online.Downloads);
                };
            }
        }
        else if (store != null)
        {
            screens.ScreenOpened += screen => watching.OfferKeptRows(screen, store);
        }
    }

    private void OfferServerRows(IRowWatchPanel screen, RecordingDownloads downloads)
    {
        foreach (var row in screen.ShownRows.Where(r => r.RunId != null).ToList())
        {
            screen.OfferRowWatch(row, r => Fetch(screen, r, downloads));
            if (_loading.Contains(row))
            {
                // Shown again while its run is on its way.
                screen.SetRowLoading(row, true);
            }
        }
    }

    private void Fetch(IRowWatchPanel screen, LeaderboardRow row, RecordingDownloads downloads)
    {
        if (!_loading.Add(row))
        {
            return;
        }
        screen.SetRowLoading(row, true);
        string runId = row.RunId!;
        _ = Task.Run(async () =>
        {
            string? path = await downloads.FetchAsync(runId, CancellationToken.None).ConfigureAwait(false);
            string? problem = null;
            byte[]? bytes = null;
            if (path != null)
            {
                try
                {
                    using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                    bytes = BoundedRead.ReadToEnd(stream, RecordingLimits.MaxFileBytes);
                    problem = bytes == null ? $"leaderboard: the recording of run {runId} kept in {path} is larger than a recording can be" : null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"leaderboard: the recording of run {runId} kept in {path} cannot be read ({e.Message})";
                }
            }
            _world.Post(() =>
            {
                _loading.Remove(row);
                screen.SetRowLoading(row, false);
                if (problem != null)
                {
                    _world.Log.Line(problem);
                }
                if (bytes == null)
                {
                    WatchNotice.Show(_world, FailedNotice);
                    return;
                }
                _viewer.Watch(bytes, row.PlayerName, string.Create(CultureInfo.InvariantCulture,
                    $"run {runId} of {row.PlayerName} (score {row.Score}) from {downloads.Server.Shown}"));
            });
        });
    }

    private void OfferKeptRows(LeaderboardScreen screen, RecordingStore store)
    {
        var rows = screen.ShownRows.Where(r => r.PlayerId != null).ToList();
        if (rows.Count == 0)
        {
            return;
        }
        _ = Task.Run(() =>
        {
            var found = new List<(LeaderboardRow Row, KeptRun Run)>();
            foreach (var row in rows)
            {
                if (store.Watchable(row.PlayerId!).Best is { } best && best.Score == row.Score)
                {
                    found.Add((row, best));
                }
            }
            _world.Post(() =>
            {
                foreach (var (row, run) in found)
                {
                    screen.OfferRowWatch(row, r => _viewer.Watch(run.Bytes, r.PlayerName,
                        string.Create(CultureInfo.InvariantCulture, $"kept run {run.Id} of {r.PlayerName} (score {run.Score})")));
                }
            });
        });
    }
}
