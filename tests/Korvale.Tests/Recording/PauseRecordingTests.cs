/*
 * Plays whole runs with two scripted pauses, passes each recording through the codec and a replay,
 * and expects the same outcome back. The same recording without its pausing key must part at the
 * first pause, which shows that the replay takes its pauses from the recorded input. A second
 * theory plays nothing: it hands RecordingCheck.Problem made-up outcomes whose pauses, resumes,
 * crashes and requests are in or out of order.
 */
using Korvale.Demo;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Tests.Game;

namespace Korvale.Tests.Recording;

/// <summary>
/// PlayerMovement's flags are static, so two worlds stepped at once would disturb each other. xUnit
/// runs the classes of one collection one after another.
/// </summary>
[Collection("World")]
public sealed class PauseRecordingTests
{
    /// <summary>A good pilot's run, paused twice with the key while live; each pause lasts four
    /// seconds (the pilot looks away), then the pilot resumes it as a player does.</summary>
    private static RunRecording RecordWithPauses(int seed, string key)
    {
        using var h = new GameHarness(seed: seed);
        var pilot = DemoPilot.Attach(h.World, PilotSkill.Good);
        var recorder = h.World.Services.Get<RunRecorder>();
        // Earliest frames, not exact ones: a pause also waits until the run is live and the player
        // is not dead, so it can fall later.
        int[] pauseAt = [600, 1500];
        int next = 0, away = 0;
        // The bound ends the loop if the run never does; the null check after it then fails the
        // test.
        for (int i = 0; i < 200_000 && recorder.Last == null; i++)
        {
            // Set to 240 in one step, the count reaches 0 240 steps later, before that step's
            // World.Step, so the pilot misses exactly 240 steps.
            if (away > 0 && --away == 0)
            {
                pilot.enabled = true;
            }
            if (next < pauseAt.Length && recorder.Frame >= pauseAt[next] && PlayerMovement.touchStart && !PlayerMovement.playerDie)
            {
                if (key == "P")
                {
                    h.World.Input.PushPause();
                }
                else
                {
                    h.World.Input.PushBack();
                }
                next++;
                // Switched off in the step that sends the key; a pilot still enabled could resume
                // before the count has run out.
                pilot.enabled = false;
                away = 240;
            }
            h.World.Step(GameHarness.Dt);
        }
        Assert.NotNull(recorder.Last);
        return recorder.Last!;
    }

    [Theory]
    [InlineData(5, "P")]
    [InlineData(6, "Esc")]
    public void A_paused_and_resumed_run_replays_to_the_same_score_pauses_and_resumes(int seed, string key)
    {
        var rec = RecordWithPauses(seed, key);
        Assert.Equal(2, rec.Outcome.Pauses.Count);
        Assert.Equal(2, rec.Outcome.Resumes.Count);
        // Four seconds away, the Resume click and the touch on the sprite.
        Assert.InRange(rec.Outcome.Resumes[0] - rec.Outcome.Pauses[0], 240, 260);
        // Only P is recorded as a pause request. Esc pauses through a back press, which is why the
        // keyless copy below empties a different list for each key.
        Assert.Equal(key == "P" ? 2 : 0, rec.PauseRequests.Length);

        // Replaying the decoded bytes rather than the recording itself also catches a pause or key
        // press lost in the codec.
        var verdict = ReplayTests.Replay(RecordingCodec.Decode(RecordingCodec.Encode(rec)));

        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
        Assert.True(verdict.Computed.SameAs(rec.Outcome));
        Assert.True(rec.Outcome.Score > 0);

        // Without the key presses the run goes on where it was paused: the replay parts there.
        var keyless = new RunRecording
        {
            GameVersion = rec.GameVersion,
            Start = rec.Start,
            FrameTimes = rec.FrameTimes,
            Pointers = rec.Pointers,
            BackPresses = key == "P" ? rec.BackPresses : [],
            PauseRequests = [],
            Answers = rec.Answers,
            Checks = rec.Checks,
            Outcome = rec.Outcome,
        };
        var parted = ReplayTests.Replay(keyless);
        Assert.False(parted.Matches);
        // Up to this frame both recordings hold the same input, so an earlier parting would be as
        // wrong as none.
        Assert.Equal(rec.Outcome.Pauses[0], parted.PartsAtFrame);
    }

    /// <summary>
    /// The name selects the case in the test's switch or in the if after it, and the flag says
    /// whether the check must accept it. A name with no branch of its own would test the plain
    /// outcome.
    /// </summary>
    public static TheoryData<string, bool> OutcomeCases => new()
    {
        { "paused and resumed after a revive", true },
        { "ended paused", true },
        { "a resume without a pause", false },
        { "a resume on its pause's frame", false },
        { "a pause before the last resume", false },
        { "a pause after a crash that was not revived", false },
        { "a crash while paused", false },
        { "a crash after the run ended paused", false },
        { "a pause on frame 0", false },
        { "a pause request on frame 0", false },
        { "two pause requests on one frame", false },
    };

    [Theory]
    [MemberData(nameof(OutcomeCases))]
    public void The_check_takes_pauses_and_resumes_only_in_turns_and_in_live_play(string name, bool replayable)
    {
        RunOutcome o = new(10, [], []);
        int[] requests = [12];
        // In the first case the crash at 5 is revived at 8, then come pause 12, resume 20, pause
        // 30 and resume 31: one frame between pause and resume is enough. With pauses 12 and 20
        // and resumes 25 and 30, the second pause comes before the first has been resumed.
        o = name switch
        {
            "paused and resumed after a revive" => new RunOutcome(10, [5], [8]) { Pauses = [12, 30], Resumes = [20, 31] },
            "ended paused" => o with { Pauses = [12] },
            "a resume without a pause" => o with { Resumes = [20] },
            "a resume on its pause's frame" => o with { Pauses = [12], Resumes = [12] },
            "a pause before the last resume" => o with { Pauses = [12, 20], Resumes = [25, 30] },
            "a pause after a crash that was not revived" => new RunOutcome(10, [5], []) { Pauses = [12] },
            "a crash while paused" => new RunOutcome(10, [15], []) { Pauses = [12], Resumes = [20] },
            "a crash after the run ended paused" => new RunOutcome(10, [15], []) { Pauses = [12] },
            "a pause on frame 0" => o with { Pauses = [0], Resumes = [3] },
            _ => o,
        };
        if (name == "a pause request on frame 0")
        {
            requests = [0];
        }
        else if (name == "two pause requests on one frame")
        {
            requests = [12, 12];
        }
        // Fifty frames make 0 to 49 valid, and no case goes beyond 31, so a refusal comes from the
        // order or from frame 0, not from a frame past the end.
        var rec = SampleRecordings.Make(Enumerable.Repeat(1 / 60f, 50).ToArray(), outcome: o, pauseRequests: requests);

        string? problem = RecordingCheck.Problem(rec);

        Assert.True(replayable == (problem == null), problem ?? "no problem found");
    }
}
