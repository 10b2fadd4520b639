using System.Numerics;
using Korvale.Demo;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Scoring;
using Korvale.Tests.Game;

namespace Korvale.Tests.Ghost;

/// <summary>Ghost runs for the tests: a good pilot's run with a pause and a revive, and where its
/// sprite was at each moment of its clock, found by replaying it on its own.</summary>
internal static class GhostRuns
{
    private static readonly Dictionary<int, RunRecording> Made = new();

    /// <summary>A good pilot's run, online with a clip loaded: paused once with the key (the
    /// pilot looks away two seconds) and revived at its first crash (the clip is watched to
    /// its end), ended at a later crash.</summary>
    public static RunRecording PausedAndRevived(int seed = 3)
    {
        if (Made.TryGetValue(seed, out var made))
        {
            return made;
        }
        using var h = new GameHarness(online: true, prefs: new Dictionary<string, int> { [PreferenceKeys.adloaded] = 1 }, seed: seed);
        var pilot = DemoPilot.Attach(h.World, PilotSkill.Good);
        var recorder = h.World.Services.Get<RunRecorder>();
        bool paused = false;
        int away = 0, shows = 0, loads = 0;
        for (int i = 0; i < 400_000 && recorder.Last == null; i++)
        {
            if (away > 0 && --away == 0)
            {
                pilot.enabled = true;
            }
            if (!paused && recorder.Frame >= 300 && PlayerMovement.touchStart && !PlayerMovement.playerDie)
            {
                h.World.Input.PushPause();
                paused = true;
                pilot.enabled = false;
                away = 120;
            }
            if (h.Ads.Shows.Count > shows)
            {
                shows++;
                var listener = h.Ads.ShowListener!;
                // Only the first offer's clip is watched to its end.
                var state = shows == 1 ? AdsShowCompletionState.COMPLETED : AdsShowCompletionState.SKIPPED;
                h.World.Post(() => listener.OnAdShowComplete("Rewarded_Android", state));
            }
            if (h.Ads.Loads.Count > loads)
            {
                loads++;
                var listener = h.Ads.LoadListener!;
                h.World.Post(() => listener.OnAdLoaded("Rewarded_Android"));
            }
            h.World.Step(GameHarness.Dt);
        }
        var rec = recorder.Last!;
        Assert.NotNull(rec);
        Made[seed] = rec;
        return rec;
    }

    /// <summary>The run's sprite at each clock of the run's own replay: for every frame in which
    /// the clock went on (a crash's frame too), where the sprite was when the frame was over;
    /// with the clock at each crash of the run.</summary>
    public static (Dictionary<float, Vector2> At, float[] CrashClocks) Replayed(RunRecording rec)
    {
        var at = new Dictionary<float, Vector2>();
        var crashes = new List<float>();
        var world = new World(rec.Start.ScreenWidth, rec.Start.ScreenHeight) { RethrowFaults = true };
        try
        {
            var replay = RunReplay.Start(world, rec, GameBuild.Version);
            float last = 0;
            while (!replay.Finished)
            {
                replay.Step();
                if (replay.Frame < 0 || Timer_Score.instance is not { } clock)
                {
                    continue;
                }
                if (rec.Outcome.Crashes.Contains(replay.Frame))
                {
                    crashes.Add(clock.elapsedTime);
                }
                if (clock.elapsedTime > last && GamePlay.instance?.TempPlayer is { IsDestroyed: false } sprite)
                {
                    last = clock.elapsedTime;
                    var p = sprite.transform.position;
                    at.TryAdd(last, new Vector2(p.X, p.Y));
                }
            }
            Assert.True(replay.Verdict!.Matches);
        }
        finally
        {
            world.Shutdown();
        }
        return (at, crashes.ToArray());
    }
}
