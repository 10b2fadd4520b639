using Korvale.Daily;
using Korvale.Demo;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.Server.Tests.StandIns;

namespace Korvale.Server.Tests.Support;

/// <summary>
/// Plays real runs headless with the game's own code and the demo pilot, with the seed the
/// server issued given through the game's <see cref="IRunSeeds"/>, and returns the first run's
/// recording. The game's controllers use class-wide slots, so runs are recorded one at a time
/// in this process.
/// </summary>
internal static class HonestRuns
{
    private static readonly Lock OneWorld = new();

    /// <summary>A run on a day's daily path (the run armed for the day, as the daily panel does).</summary>
    public static RunRecording RecordDaily(int day, int pilotSeed = 1, PilotSkill? skill = null) => Record(DailyPath.Seed(day), pilotSeed, skill, day: day);

    /// <summary>The perfect pilot's reference on a day's path, computed in this process.</summary>
    public static int Reference(int day)
    {
        lock (OneWorld)
        {
            return DailyReference.Score(day);
        }
    }

    public static RunRecording Record(int seed, int pilotSeed = 1, PilotSkill? skill = null, float dt = 1f / 60f, int day = 0)
    {
        lock (OneWorld)
        {
            PlayerMovement.touchStart = false;
            PlayerMovement.playerDie = false;
            var world = new World(720, 1280, pilotSeed) { RethrowFaults = true };
            try
            {
                var device = new StandInDevice(seed);
                var s = world.Services;
                s.Register<PreferenceStore>(new MemoryPreferenceStore());
                s.Register<INetwork>(device);
                s.Register<IDevice>(device);
                s.Register<IAppEvents>(device);
                s.Register<IRunSeeds>(device);
                s.Register<IGameServices>(new StandInGameServices(world));
                s.Register<IAdvertising>(new StandInAds(world));
                s.Register<IRemoteConfig>(new StandInRemoteConfig());
                KorvaleGame.Register(world);
                world.StartScene(KorvaleGame.GameScene);
                if (day != 0)
                {
                    DailyRuns.Of(world).Arm(day);
                }
                DemoPilot.Attach(world, skill ?? PilotSkill.Novice);
                var recorder = s.Get<RunRecorder>();
                for (int i = 0; i < 400_000 && recorder.Last == null; i++)
                {
                    world.Step(dt);
                }
                return recorder.Last ?? throw new InvalidOperationException("the pilot finished no run");
            }
            finally
            {
                world.Shutdown();
            }
        }
    }

    public static byte[] Bytes(RunRecording recording) => RecordingCodec.Encode(recording);

    /// <summary>A run with a live stretch (start or revive to the next crash) of at least
    /// <paramref name="seconds"/> of game time, from the first pilot that plays one.</summary>
    public static RunRecording WithLiveStretch(int seed, double seconds)
    {
        for (int pilot = 1; pilot <= 20; pilot++)
        {
            // Beginners' runs are short; a good player's is taken when theirs are too short.
            var rec = Record(seed, pilot, pilot <= 10 ? PilotSkill.Novice : PilotSkill.Good);
            if (LongestLiveStretch(rec) >= seconds)
            {
                return rec;
            }
        }
        throw new InvalidOperationException($"no pilot seed played a live stretch of {seconds} s");
    }

    /// <summary>A run of more than <paramref name="frames"/> frames (a good player's).</summary>
    public static RunRecording WithFrames(int seed, int frames)
    {
        for (int pilot = 1; pilot <= 10; pilot++)
        {
            var rec = Record(seed, pilot, PilotSkill.Good);
            if (rec.FrameCount > frames)
            {
                return rec;
            }
        }
        throw new InvalidOperationException($"no pilot played a run of {frames} frames");
    }

    public static double LongestLiveStretch(RunRecording rec)
    {
        var t = RunTimeline.Of(rec);
        double longest = 0;
        for (int i = 0; i + 1 < t.Count; i++)
        {
            if (t[i].Kind is "start" or "revive")
            {
                longest = Math.Max(longest, t[i + 1].GameTime - t[i].GameTime);
            }
        }
        return longest;
    }
}
