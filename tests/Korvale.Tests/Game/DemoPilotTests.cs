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
        while (h.World.Time.time < seconds && recorder.Report.maxPathSpeed < stopAtSpeed)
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
        Assert.True(r.runs >= 2, $"runs {r.runs}");
        Assert.True(r.crashes >= 1);
        Assert.Equal(8, r.piecesMin);
        Assert.Equal(8, r.piecesMax);
        Assert.True(r.bestScore > 100, $"best {r.bestScore}");
    }

    [Fact]
    public void ThePerfectPilotPassesSixtyUnitsASecondWithEightPiecesAlive()
    {
        var r = Play(PilotSkill.Perfect, 2000, seed: 5, stopAtSpeed: 60.5f);
        Assert.Equal(0, r.crashes);
        Assert.Equal(1, r.runs);
        Assert.True(r.maxPathSpeed > 60f, $"speed {r.maxPathSpeed}");
        Assert.Equal(8, r.piecesMin);
        Assert.Equal(8, r.piecesMax);
    }
}
