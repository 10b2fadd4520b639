/*
 * Drives the online board's Watch buttons with clicks and stepped frames, then checks what reached
 * the process starter, the disk and the log. WatchRig owns the service world and the fake starter,
 * while a test starts its own FakeBoardServer and hands it to OpenBoardAsync, which signs in
 * before it shows the board. The success test holds the download at the server's RecordingGate to
 * see the loading state, then lets it through. The failure theory damages one run with
 * WatchRig.Break and leaves the common checks to WatchRig.AssertFailed.
 */
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Services;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The online board's Watch buttons in a headless service world against a loopback server with
/// canned answers: a click fetches the ranked run's recording, keeps it in the server's folder
/// and starts the replay window on it with the row's player; every kind of failure is one log
/// line and a notice, and the game steps on.
/// </summary>
public sealed class OnlineWatchTests : IDisposable
{
    private readonly WatchRig _rig = new();
    private readonly ServiceWorld _w;
    private readonly FakeStarter _starter;

    /// <summary>
    /// Both fields point at objects the rig made, so disposing the rig covers the world as well.
    /// </summary>
    public OnlineWatchTests() => (_w, _starter) = (_rig.W, _rig.Starter);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Matches on the end of the request line, so a download of any run counts, not just the one
    /// clicked.
    /// </summary>
    private static int RecordingRequests(FakeBoardServer server) => server.Requests.Count(r => r.Line.EndsWith("/recording", StringComparison.Ordinal));

    private async Task<(OnlineGameServices Client, LeaderboardScreen Screen)> OpenBoardAsync(FakeBoardServer server)
    {
        var client = _rig.SignIn(server);
        client.ShowLeaderboardUI();
        Assert.True(_w.StepUntil(() => client.OpenScreen != null));
        await Task.Yield();
        return (client, client.OpenScreen!);
    }

    /// <summary>
    /// Looks the row up by rank, not by position; Single throws if the rank has no button or has
    /// two.
    /// </summary>
    private static Button WatchOf(LeaderboardScreen screen, int rank) =>
        screen.RowWatchButtons.Single(b => b.Row.Rank == rank).Button;

    [Fact]
    public async Task Every_ranked_row_offers_its_run_and_a_click_fetches_keeps_and_shows_it_naming_the_player()
    {
        await using var server = await FakeBoardServer.StartAsync(players: 14, ownRank: 12);
        byte[] run = SyntheticRuns.Bytes(SyntheticRuns.Of(9970, seed: 3));
        server.Recordings[FakeBoardServer.RunIdOf(3)] = run;
        // With no permits the server holds the recording back, which keeps the row in its loading
        // state for the checks before the release.
        server.RecordingGate = new SemaphoreSlim(0);
        var (client, screen) = await OpenBoardAsync(server);

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], screen.RowWatchButtons.Select(b => b.Row.Rank));
        var row3 = screen.Rows.Single(r => r.Rank == 3);
        _w.Click(WatchOf(screen, 3));
        Assert.Equal(LeaderboardScreen.LoadingCaption, screen.RowWatchCaption(row3));
        _w.Frames(5);
        Assert.Empty(_starter.Starts);

        server.RecordingGate.Release();
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1), "the replay window never started");
        Assert.Equal(LeaderboardScreen.WatchCaption, screen.RowWatchCaption(row3));
        Assert.Equal(run, Assert.Single(_starter.Files));
        var args = _starter.Starts[0].Arguments;
        Assert.Equal("Player 3", args[args.ToList().IndexOf("--player") + 1]);
        string kept = Path.Combine(client.Folder, RecordingDownloads.FolderName, FakeBoardServer.RunIdOf(3) + ".kvrec");
        Assert.Equal(run, File.ReadAllBytes(kept));
        Assert.True(screen.IsOpen, "watching leaves the board open");

        // Once the window has closed, the same row is shown again from the kept file.
        _starter.Starts[0].Exited(0, null);
        // The exit is reported through a callback, so the world is stepped until the viewer no
        // longer counts as showing before the second click.
        Assert.True(_w.StepUntil(() => !((RunViewer)_w.World.Services.Find<IRunViewer>()!).IsShowing));
        // Spare permits let a repeated download through, so a wrong second request would show in
        // the count below and not as a stall at the gate.
        server.RecordingGate.Release(8);
        _w.Click(WatchOf(screen, 3));
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 2));
        Assert.Equal(1, RecordingRequests(server));
        Assert.DoesNotContain(_w.Log, l => l.Contains(FakeBoardServer.Token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not ranked", "answered 404")]
    [InlineData("server down", "cannot reach 127.0.0.1")]
    [InlineData("oversized", "more than 4194304 bytes")]
    [InlineData("not a recording", "not a recording this game reads")]
    [InlineData("unsafe id", "is not a plain name")]
    public async Task A_failed_download_is_one_log_line_and_a_notice_and_the_game_steps_on(string fault, string said)
    {
        // Held without a using because the "server down" case stops the server midway; the finally
        // block then disposes it a second time, which has to be harmless.
        var server = await FakeBoardServer.StartAsync(players: 14, ownRank: 12);
        // Must come before the board opens, so that a changed run id is already in place when the
        // rows load. Break has no case for "not ranked": that run simply has no recording on the
        // server, hence the 404.
        WatchRig.Break(server, fault, rank: 2);
        try
        {
            var (client, screen) = await OpenBoardAsync(server);
            if (fault == "server down")
            {
                // Stopped after the board has opened, so that sign-in and the rows succeed and the
                // download is what fails.
                await server.DisposeAsync();
            }
            _rig.AssertFailed(WatchOf(screen, 2), client, said);

            // The button is ready again, the board still open, and the game steps on.
            Assert.Equal(LeaderboardScreen.WatchCaption, screen.RowWatchCaption(screen.Rows.Single(r => r.Rank == 2)));
            Assert.True(screen.IsOpen);
            // Half a second beyond the notice's own duration, so the check does not hang on the
            // exact frame in which it goes.
            _w.Seconds(WatchNotice.Seconds + 0.5);
            Assert.Empty(_w.RootsWith<WatchNotice>());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
