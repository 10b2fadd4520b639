using Korvale.Demo;

namespace Korvale.Tests.Game;

[Collection("World")]
public class DemoPilotTests
{
    private static DemoReport Play(PilotSkill skill, double seconds, int seed = 3, float stopAtSpeed = float.MaxValue)
    {
        using var h = new GameHarness(seed: seed);
        DemoPilot.Attach(h.World, skill);
        var recorder = new DemoRecorder(h.World);
        while (h.World.Time.time < seconds && recorder.Report.MaxPathSpeed < stopAtSpeed)
        {
            h.World.Step(GameHarness.Dt);
            recorder.AfterFrame();
        }
        recorder.Finish(h.Prefs.GetInt("highscore", 0));
        Assert.Empty(h.World.Faults);
        return recorder.Report;
    }

    [Fact]
    public void TheGoodPilotPlaysRunsAndCrashesWithEightPiecesAlive()
    {
        var r = Play(PilotSkill.Good, 600);
        Assert.True(r.Runs >= 2, $"runs {r.Runs}");
        Assert.True(r.Crashes >= 1);
        Assert.Equal(8, r.PiecesMin);
        Assert.Equal(8, r.PiecesMax);
        Assert.True(r.BestScore > 100, $"best {r.BestScore}");
    }

    [Fact]
    public void ThePerfectPilotPassesSixtyUnitsASecondWithEightPiecesAlive()
    {
        var r = Play(PilotSkill.Perfect, 2000, seed: 5, stopAtSpeed: 60.5f);
        Assert.Equal(0, r.Crashes);
        Assert.Equal(1, r.Runs);
        Assert.True(r.MaxPathSpeed > 60f, $"speed {r.MaxPathSpeed}");
        Assert.Equal(8, r.PiecesMin);
        Assert.Equal(8, r.PiecesMax);
    }
}
