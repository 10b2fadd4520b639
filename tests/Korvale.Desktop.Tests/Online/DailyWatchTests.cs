using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Services;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The daily panel's Watch pills in a headless service world against a loopback server with
/// canned answers: once the server's day board is shown, each row with a ranked run has a pill
/// (this computer's results shown before it have none); a click fetches the run's recording and
/// starts the replay window on it with the row's player, and a failure is one log line and a
/// notice, the panel staying open.
/// </summary>
public sealed class DailyWatchTests : IDisposable
{
    private const int Day = 20_812;

    private readonly WatchRig _rig = new();
    private readonly ServiceWorld _w;
    private readonly FakeStarter _starter;

    public DailyWatchTests() => (_w, _starter) = (_rig.W, _rig.Starter);

    public void Dispose() => _rig.Dispose();

    /// <summary>Signs in and opens the panel, with <paramref name="localResult"/> among this
    /// computer's results of the day when given; the pills of those, shown until the server's
    /// board comes, are counted.</summary>
    private async Task<(OnlineGameServices Client, DailyScreen Screen, int LocalRows, int LocalPills)> OpenPanelAsync(FakeBoardServer server, string? localResult = null)
    {
        var daily = new DesktopDailyChallenge(_w.World, new DailyBests(_w.Folder, _w.World.Log.Line), "Dee", Day, new LocalReferences(_w.World, null));
        _w.World.Services.Register<IDailyChallenge>(daily);
        var client = _rig.SignIn(server);
        if (localResult != null)
        {
            daily.Bests.Keep(Day, localResult, 500);
        }
        daily.Show();
        var screen = daily.OpenScreen!;
        Assert.NotNull(screen);
        var (localRows, localPills) = (screen.View.Rows.Count, screen.RowWatchButtons.Count);
        Assert.True(_w.StepUntil(() => screen.View.Source.Contains("daily board", StringComparison.Ordinal) && client.HasDailyTicket(Day)),
            "the day's board never came");
        await Task.Yield();
        return (client, screen, localRows, localPills);
    }

    private static Button WatchOf(DailyScreen screen, int rank) =>
        screen.RowWatchButtons.Single(b => b.Row.Rank == rank).Button;

    [Fact]
    public async Task The_ranked_rows_of_the_days_board_offer_their_runs_and_a_click_fetches_and_shows_one_naming_the_player()
    {
        await using var server = await FakeBoardServer.StartAsync(players: 14, ownRank: 3);
        byte[] run = SyntheticRuns.Bytes(SyntheticRuns.Of(9980, seed: 5));
        server.Recordings[FakeBoardServer.RunIdOf(2)] = run;
        server.RunIds[4] = "";
        server.RecordingGate = new SemaphoreSlim(0);
        var (client, screen, localRows, localPills) = await OpenPanelAsync(server, localResult: "Kim");
        // This computer's results, shown until the server answers, keep no recording to watch.
        Assert.Equal((1, 0), (localRows, localPills));

        // Every row shown with a ranked run has a pill, the one without a run id none.
        Assert.Equal([1, 2, 3, 5], screen.RowWatchButtons.Select(b => b.Row.Rank));
        var row2 = screen.View.Rows.Single(r => r.Rank == 2);
        _w.Click(WatchOf(screen, 2));
        Assert.Equal(RowWatchPills.LoadingCaption, screen.RowWatchCaption(row2));
        _w.Frames(5);
        Assert.Empty(_starter.Starts);

        // The board shown again while the run is on its way: the row still says so.
        screen.Show(screen.View, 0);
        Assert.Equal([1, 2, 3, 5], screen.RowWatchButtons.Select(b => b.Row.Rank));
        Assert.Equal(RowWatchPills.LoadingCaption, screen.RowWatchCaption(row2));

        server.RecordingGate.Release();
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1), "the replay window never started");
        Assert.Equal(RowWatchPills.WatchCaption, screen.RowWatchCaption(row2));
        Assert.Equal(run, Assert.Single(_starter.Files));
        var args = _starter.Starts[0].Arguments;
        Assert.Equal("Player 2", args[args.ToList().IndexOf("--player") + 1]);
        string kept = Path.Combine(client.Folder, RecordingDownloads.FolderName, FakeBoardServer.RunIdOf(2) + ".kvrec");
        Assert.Equal(run, File.ReadAllBytes(kept));
        Assert.True(screen.IsOpen, "watching leaves the panel open");
        Assert.DoesNotContain(_w.Log, l => l.Contains(FakeBoardServer.Token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not ranked", "answered 404")]
    [InlineData("server down", "cannot reach 127.0.0.1")]
    [InlineData("oversized", "more than 4194304 bytes")]
    [InlineData("unsafe id", "is not a plain name")]
    public async Task A_failed_download_is_one_log_line_and_a_notice_and_the_panel_stays_open(string fault, string said)
    {
        var server = await FakeBoardServer.StartAsync(players: 14, ownRank: 12);
        WatchRig.Break(server, fault, rank: 2);
        try
        {
            var (client, screen, _, _) = await OpenPanelAsync(server);
            if (fault == "server down")
            {
                await server.DisposeAsync();
            }
            _rig.AssertFailed(WatchOf(screen, 2), client, said);

            Assert.Equal(RowWatchPills.WatchCaption, screen.RowWatchCaption(screen.View.Rows.Single(r => r.Rank == 2)));
            Assert.True(screen.IsOpen);
            _w.Seconds(WatchNotice.Seconds + 0.5);
            Assert.Empty(_w.RootsWith<WatchNotice>());
            Assert.True(screen.IsOpen, "the notice going leaves the panel open");
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
