using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Tests.Verification;

/// <summary>
/// A pause (the game's pause window) lasts as long as the player likes, so the server does not
/// hold it to real time; it must then be a pause the replay made, not slow play reported as one.
/// </summary>
public sealed class PauseJudgingTests
{
    private static readonly RunRecord Run = new("run_000000000000000000000001", "pl_00000000000000000001", 7, 0, 0, RunState.Queued, 0, null, null, null);

    [Theory]
    [InlineData(StretchKind.Pause)]
    [InlineData(StretchKind.Crash)]
    public void A_run_may_end_from_a_pause_as_from_a_crash(StretchKind before)
    {
        StretchEvent[] events = [new(StretchKind.Start, 0, 0), new(before, 100, 1)];

        Assert.Null(Runs.StretchRules.Problem(events, StretchKind.End, 200));
    }

    [Theory]
    // frame 0 start, 600 pause, 1800 resume, 2400 crash, 2500 end; the replay paused at 600 and went on at 1800.
    [InlineData("start 0,pause 600,resume 1800,crash 2400,end 2500", 600, 1800, 60.0, null)]
    [InlineData("start 0,pause 600,resume 1800,crash 2400,end 2500", 600, 1800, 3.0, "too-fast")]
    [InlineData("start 0,pause 700,resume 1800,crash 2400,end 2500", 600, 1800, 60.0, "events")]
    [InlineData("start 0,crash 2400,end 2500", 600, 1800, 20.0, "events")]
    [InlineData("start 0,pause 600,end 2500", 600, -1, 60.0, null)]
    public void A_reported_pause_is_judged_by_the_replays_pauses(string events, int pause, int resume, double pauseWallSeconds, string? reason)
    {
        // 60 frames a second of game time; the wall clock matches it outside the pause.
        var list = new List<StretchEvent>();
        long at = 0;
        int lastFrame = 0;
        string lastKind = "";
        foreach (string e in events.Split(','))
        {
            string[] parts = e.Split(' ');
            int frame = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            double seconds = (frame - lastFrame) / 60.0;
            at += (long)((lastKind == "pause" ? pauseWallSeconds : seconds) * 1000);
            list.Add(new StretchEvent(Runs.Names.KindOf(parts[0])!.Value, frame, at));
            (lastFrame, lastKind) = (frame, parts[0]);
        }
        int frames = 2501;
        int[] crashes = events.Contains("crash", StringComparison.Ordinal) ? [2400] : [];
        var verdict = new WorkerVerdict(true, null, "", 7, frames, 40, 40, crashes, [], [pause], resume < 0 ? [] : [resume], null, null, null,
            [.. list.Select(e => e.Frame / 60.0)], 0);

        var decision = RunJudge.Decide(Run, list, verdict);

        Assert.Equal(reason ?? "", decision.Accepted ? "" : decision.Reason);
    }
}
