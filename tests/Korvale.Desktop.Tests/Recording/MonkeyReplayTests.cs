using Korvale.Desktop.Platform;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Review;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Scenes;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>The monkey of <c>korvale --headless --monkey</c>, in this process with the desktop
/// services: their overlays (the leaderboard, the review prompt, the reward clip) open over runs
/// and take the monkey's touches. Every run it finishes replays to its recording.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class MonkeyReplayTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Sessions in which runs parted from their recordings before: online seed 9 taps
    /// the leaderboard's backdrop, whose tap closes it and makes the run live in one frame (12 s
    /// in); online seed 30 holds a finger on the reward clip as it ends by itself (372 s in);
    /// offline seed 30 lifts from the replay button and presses again in one frame (542 s in).</summary>
    [Theory]
    [InlineData(true, 9, 60)]
    [InlineData(true, 30, 380)]
    [InlineData(false, 30, 545)]
    public void Every_run_of_a_monkey_session_replays(bool online, int seed, double seconds)
    {
        var runs = new KeptRuns();
        var world = new World(720, 1280, seed);
        try
        {
            world.Services.Register<PreferenceStore>(new FilePreferenceStore(_dir.File("prefs.txt"), world.Log.Line));
            DesktopServices.Register(world, new DesktopServiceOptions
            {
                DataDir = _dir.Path,
                CacheDir = _dir.File("cache"),
                PicturesDir = () => _dir.File("pictures"),
                Network = online ? DesktopNetworkMode.Online : DesktopNetworkMode.Offline,
                Lockstep = true,
            });
            world.Services.Register<IRunArchive>(runs);
            KorvaleGame.Register(world);
            world.StartScene(KorvaleGame.FirstScene);
            world.RethrowFaults = true;
            var session = new MonkeySession(world, new HeadlessHost(world), seed, new ForcedFailures(DesktopAdsMode.Normal, DesktopReviewMode.Normal));
            Assert.Null(session.Watch().Run(seconds));
        }
        finally
        {
            world.Shutdown();
            PlayerMovement.touchStart = false;
            PlayerMovement.playerDie = false;
        }
        Assert.True(runs.Recordings.Count >= 5, $"the monkey finished only {runs.Recordings.Count} runs");

        var parted = runs.Recordings.Select(r => (r, v: Replay(r))).Where(x => !x.v.Matches)
            .Select(x => $"a run of {x.r.FrameCount} frames parts at frame {x.v.PartsAtFrame}: {x.v.Difference}").ToList();

        Assert.True(parted.Count == 0, string.Join("\n", parted));
    }

    private static ReplayVerdict Replay(RunRecording rec)
    {
        var world = new World(rec.Start.ScreenWidth, rec.Start.ScreenHeight) { RethrowFaults = true };
        try
        {
            return RunReplay.Start(world, rec, GameBuild.Version).Run();
        }
        finally
        {
            world.Shutdown();
        }
    }

    private sealed class KeptRuns : IRunArchive
    {
        public List<RunRecording> Recordings { get; } = new();

        public void Keep(RunRecording recording) => Recordings.Add(recording);
    }
}
