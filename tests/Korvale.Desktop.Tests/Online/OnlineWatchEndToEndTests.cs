using System.Globalization;
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// Watching another player's ranked run on the real leaderboard server process: the built game
/// plays timed runs on it at the wall clock's pace, then a client with a data folder of its own
/// opens the board, and the row's Watch fetches the very recording the server serves, keeps it
/// owner-only in the server's folder, and starts the replay window on it naming that player; the
/// kept file verifies to the row's score.
/// </summary>
[Collection("Online")]
public sealed class OnlineWatchEndToEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_rows_watch_fetches_the_ranked_recording_keeps_it_and_shows_it()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        var played = OnlineSession.Play(_dir.File("player"), server.Url, 20, realTime: true, "--player", "Cy Watch");
        Assert.True(played.ExitCode == 0, played.Describe());

        using var w = new ServiceWorld();
        var starter = new FakeStarter();
        using var client = new OnlineGameServices(w.World, LeaderboardServer.Parse(server.Url, out _)!, w.Folder, "Viewer");
        RunWatching.Register(w.World, w.In("cache"), null, null, client, new ReplayLaunch("korvale", [], []), starter);
        bool? signedIn = null;
        client.SignIn(ok => signedIn = ok);
        Assert.True(w.StepUntil(() => signedIn != null) && signedIn == true);
        client.ShowLeaderboardUI();
        Assert.True(w.StepUntil(() => client.OpenScreen != null));
        var screen = client.OpenScreen!;
        var (row, watch) = Assert.Single(screen.RowWatchButtons);
        Assert.Equal("Cy Watch", row.PlayerName);

        w.Click(watch);
        Assert.True(w.StepUntil(() => starter.Starts.Count == 1), "the replay window never started; log:\n" + string.Join("\n", w.Log));

        using var http = new HttpClient { BaseAddress = server.Address };
        byte[] served = await http.GetByteArrayAsync($"v1/runs/{row.RunId}/recording");
        Assert.Equal(served, Assert.Single(starter.Files));
        var args = starter.Starts[0].Arguments.ToList();
        Assert.Equal("Cy Watch", args[args.IndexOf("--player") + 1]);
        string kept = client.Downloads.PathOf(row.RunId!);
        Assert.Equal(Path.Combine(client.Folder, RecordingDownloads.FolderName, row.RunId + ".kvrec"), kept);
        Assert.Equal(served, File.ReadAllBytes(kept));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        }
        var verified = KorvaleProcess.Run(["--headless", "--verify", kept]);
        Assert.True(verified.ExitCode == 0, verified.Stdout + verified.Stderr);
        Assert.Contains(row.Score.ToString(CultureInfo.InvariantCulture), verified.Stdout, StringComparison.Ordinal);
    }
}
