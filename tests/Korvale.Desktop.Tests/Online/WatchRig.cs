using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Services;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// What the tests of a board's Watch pills share: a headless service world with the watch
/// registered over a stand-in process starter, a player signed in to a loopback server with
/// canned answers, the server's ways of failing a download, and what a failed download must
/// leave: one log line naming the cause and no secret, the notice, no replay window, nothing
/// kept and no path a run id named.
/// </summary>
internal sealed class WatchRig : IDisposable
{
    public ServiceWorld W { get; } = new();

    public FakeStarter Starter { get; } = new();

    public void Dispose() => W.Dispose();

    /// <summary>A client of <paramref name="server"/> for the player Dee, registered as the game's
    /// services with the watch over it, once its sign-in has been answered.</summary>
    public OnlineGameServices SignIn(FakeBoardServer server)
    {
        var client = new OnlineGameServices(W.World, LeaderboardServer.Parse(server.Url, out _)!, W.Folder, "Dee");
        W.World.Services.Register<IGameServices>(client);
        RunWatching.Register(W.World, W.In("cache"), null, null, client, new ReplayLaunch("korvale", [], []), Starter);
        bool? signedIn = null;
        client.SignIn(ok => signedIn = ok);
        Assert.True(W.StepUntil(() => signedIn != null));
        return client;
    }

    /// <summary>Makes the download of the run at <paramref name="rank"/> fail the way
    /// <paramref name="fault"/> says ("server down" is the test's own: it stops the server).</summary>
    public static void Break(FakeBoardServer server, string fault, int rank)
    {
        string runId = FakeBoardServer.RunIdOf(rank);
        switch (fault)
        {
            case "oversized":
                server.Recordings[runId] = new byte[RecordingLimits.MaxFileBytes + 1];
                break;
            case "not a recording":
                server.Recordings[runId] = "KVLR but nothing more of one"u8.ToArray();
                break;
            case "unsafe id":
                server.RunIds[rank] = "../../../prefs";
                break;
        }
    }

    /// <summary>Clicks <paramref name="watch"/> and checks that the download fails as it must: the
    /// notice comes, the click adds one log line, saying <paramref name="said"/>, and nothing
    /// is started or kept.</summary>
    public void AssertFailed(Button watch, OnlineGameServices client, string said)
    {
        int before = W.Log.Length;
        W.Click(watch);
        Assert.True(W.StepUntil(() => W.RootsWith<WatchNotice>().Length == 1), "no notice came");
        Assert.Equal(BoardWatching.FailedNotice, W.RootsWith<WatchNotice>()[0].Text);
        string added = Assert.Single(W.Log[before..]);
        Assert.Contains(said, added, StringComparison.Ordinal);
        Assert.DoesNotContain(FakeBoardServer.Token, added, StringComparison.Ordinal);
        Assert.Empty(Starter.Starts);
        string folder = Path.Combine(client.Folder, RecordingDownloads.FolderName);
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0, "nothing is kept for a failed download");
        Assert.False(File.Exists(Path.Combine(W.Folder, "prefs")), "a run id never names a path");
    }
}
