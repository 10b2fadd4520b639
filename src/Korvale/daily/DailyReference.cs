using Korvale.Demo;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Scenes;
using Korvale.Scoring;

namespace Korvale.Daily;

/// <summary>
/// The reference score beside a day's board: what the built-in perfect pilot scores on the
/// day's path. Precisely: a fresh headless world of 720 × 1280 with world seed 1, offline (no
/// reward clip, so no revive), frames of exactly 1/60 s, the game scene started and the
/// perfect pilot pressing play; the run's seed is the day's. The figure is the score of that
/// first run at its game over: the pilot follows the path until the speed outruns it, about 37
/// game minutes in (22,500 to 22,900 on the days tried). Should a run last
/// <see cref="CapSeconds"/> of game time, its score then is the figure, so that the work stays
/// bounded whatever the path. The computation
/// reads nothing outside the game's code, so the server and the client, running the same
/// build, get the same figure. It runs a world, so it needs a process of its own (the game's
/// controllers hold class-wide slots): the client and the server each start a child for it.
/// </summary>
public static class DailyReference
{
    /// <summary>Game seconds after which a run still going is stopped for its score: far beyond
    /// where the pilot crashes on any day tried, so the figure is the pilot's own.</summary>
    public const double CapSeconds = 7200;

    public const float FrameTime = 1f / 60f;

    /// <summary>Frames after which the pilot is taken not to be playing at all (the menu never
    /// took its press): a fault, never a score.</summary>
    private const int MaxWaitFrames = 3_600;

    /// <summary>The perfect pilot's score on the day's path (see the class for the rules).</summary>
    public static int Score(int day)
    {
        int seed = DailyPath.Seed(day);
        var world = new World(720, 1280, 1);
        try
        {
            var s = world.Services;
            s.Register<PreferenceStore>(new MemoryPreferenceStore(new Dictionary<string, int> { [PreferenceKeys.themeCounter] = 1 }));
            s.Register<INetwork>(new ScriptedNetwork(false));
            s.Register<IAdvertising>(new ScriptedAdvertising(() => -1));
            s.Register<IDevice>(new ReplayDevice(GameBuild.Version));
            s.Register<IGameServices>(new ReplayGameServices(world));
            s.Register<IAppEvents>(new ReplayAppEvents(world));
            s.Register<IRemoteConfig>(new ReplayRemoteConfig(world));
            s.Register<IRunSeeds>(new ReplaySeeds(seed));
            KorvaleGame.Register(world);
            var recorder = s.Get<RunRecorder>();
            world.StartScene(KorvaleGame.GameScene);
            DemoPilot.Attach(world, PilotSkill.Perfect);
            int waited = 0;
            while (!recorder.Recording)
            {
                if (++waited > MaxWaitFrames)
                {
                    throw new InvalidOperationException("the pilot never began a run");
                }
                world.Step(FrameTime);
            }
            long capFrames = (long)Math.Round(CapSeconds / FrameTime);
            for (long f = 0; f < capFrames && recorder.Recording; f++)
            {
                world.Step(FrameTime);
            }
            return recorder.Last?.Outcome.Score ?? Timer_Score.instance!.myScore;
        }
        finally
        {
            world.Shutdown();
        }
    }
}
