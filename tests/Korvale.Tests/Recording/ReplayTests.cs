/*
 * Records runs in a GameHarness and plays them again in a fresh World, expecting a match frame for
 * frame, or a parting at the right frame when the recording was changed. Record steps a pilot's
 * game until the recorder has a finished run; Replay builds a world from the recording's start,
 * runs it and returns the verdict. The harness is disposed before a replay begins, since both use
 * PlayerMovement's static state. Tests that need special input or several runs drive the harness
 * themselves.
 */
using System.Numerics;
using Korvale.Demo;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Tests.Game;

namespace Korvale.Tests.Recording;

[Collection("World")]
public sealed class ReplayTests
{
    private const string Version = "1.0";

    /// <summary>
    /// The frame times stand for 60, 240 and 20 frames per second.
    /// </summary>
    [Theory]
    [InlineData(1, 1f / 60f)]
    [InlineData(2, 1f / 240f)]
    [InlineData(3, 1f / 20f)]
    public void A_pilots_run_replays_to_the_same_score_frame_for_frame(int seed, float dt)
    {
        var rec = Record(seed, dt);
        var verdict = Replay(rec);
        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
        Assert.Equal(rec.Outcome.Score, verdict.Computed.Score);
        // Two scores of 0 would also be equal, so the run must have scored for the comparison to
        // mean something.
        Assert.True(rec.Outcome.Score > 0);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("finger")]
    [InlineData("frame time")]
    [InlineData("seed")]
    public void A_tampered_recording_does_not_match_and_says_where_it_parts(string change)
    {
        var rec = Record(4, 1f / 60f);
        int mid = rec.FrameCount / 2;
        // The first move in the second half of the run. FindIndex gives −1 if there is none, and
        // the finger case would then throw.
        int moved = Array.FindIndex(rec.Pointers, p => p.Frame >= mid && p.Kind == PointerEventKind.Move);
        // The changes go into copies, so rec keeps the values that the expected frames are worked
        // out from.
        var pointers = (RecordedPointer[])rec.Pointers.Clone();
        var times = (float[])rec.FrameTimes.Clone();
        var start = rec.Start;
        var outcome = rec.Outcome;
        int expected;
        switch (change)
        {
            case "score":
                outcome = outcome with { Score = outcome.Score + 1 };
                // The play itself is unchanged, so the wrong score shows only when the run is
                // over: 900 frames part at frame 899.
                expected = rec.FrameCount - 1;
                break;
            case "finger":
                pointers[moved] = pointers[moved] with { X = pointers[moved].X + 1 };
                expected = pointers[moved].Frame;
                break;
            case "frame time":
                // One more in the bits gives the next larger float, about 0.000000002 s more for a
                // frame of 1/60 s. Even that must be noticed in the very frame it changes.
                times[mid] = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(times[mid]) + 1);
                expected = mid;
                break;
            default:
                start = start with { Seed = start.Seed + 1 };
                // Another seed has to show from the first frame, before any input could differ.
                expected = 0;
                break;
        }
        var tampered = new RunRecording
        {
            GameVersion = rec.GameVersion,
            Start = start,
            FrameTimes = times,
            Pointers = pointers,
            BackPresses = rec.BackPresses,
            Answers = rec.Answers,
            Checks = rec.Checks,
            Outcome = outcome,
        };

        var verdict = Replay(tampered);

        Assert.False(verdict.Matches);
        Assert.Equal(expected, verdict.PartsAtFrame);
    }

    /// <summary>The finger lifts from the play button and goes down again in one frame's input:
    /// the lift begins the run, and the press, held over by the input, comes out in the run's
    /// next frame and steers the player.</summary>
    [Fact]
    public void A_press_queued_with_the_lift_that_began_the_run_replays()
    {
        // Declared outside the using block so that the recording outlives the harness, which is
        // gone before the replay starts.
        RunRecording rec;
        using (var h = new GameHarness(seed: 8))
        {
            var recorder = h.World.Services.Get<RunRecorder>();
            // Waits until the play button can be pressed; a touch before that would not begin a
            // run.
            Assert.True(h.Until(() => h.Menu.GamePlayBtn.interactable));
            var play = GameHarness.CentreOf(h.Menu.GamePlayBtn.rectTransform);
            var spawn = h.ScreenOf(new Vector3(0f, -4.3f, 0f));
            h.Finger(PointerEventKind.Down, play);
            h.Frames(1);
            h.Finger(PointerEventKind.Up, play);
            h.Finger(PointerEventKind.Down, spawn);
            h.Frames(1);
            // Confirms the situation under test: the run is at its first frame and the press is
            // still waiting. Without these two checks the test could pass on an ordinary press.
            Assert.Equal(0, recorder.Frame);
            Assert.Single(h.World.Input.HeldOver);
            for (int i = 1; i <= 20; i++)
            {
                // The step comes before the move, so the first pass delivers the held-over press
                // alone. Moves go 3 to 60 pixels right of the spawn point, and the step after the
                // loop delivers the last.
                h.Frames(1);
                h.Finger(PointerEventKind.Move, spawn + new Vector2(3f * i, 0f));
            }
            h.Frames(1);
            Assert.True(PlayerMovement.touchStart, "the held-over press did not make the run live");
            h.Finger(PointerEventKind.Up, spawn);
            Assert.True(h.Until(() => recorder.Last != null), "the run did not end");
            rec = recorder.Last!;
        }

        var verdict = Replay(rec);

        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
    }

    /// <summary>The monkey presses everything, opens message windows over runs (the offline
    /// leaderboard's), pauses, goes home: every run it finishes still replays to its score.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Every_run_of_a_monkey_session_replays(int seed)
    {
        var recordings = new List<RunRecording>();
        using (var h = new GameHarness(seed: seed))
        {
            // A fault in the session does not end it here, while Replay turns rethrowing on, so a
            // fault during a replay fails the test.
            h.World.RethrowFaults = false;
            MonkeyTester.Attach(h.World, seed);
            var recorder = h.World.Services.Get<RunRecorder>();
            RunRecording? last = null;
            for (int i = 0; i < 30_000; i++)
            {
                h.World.Step(1f / 60f);
                // Last changes when another run finishes, so each recording is held and added
                // once.
                if (recorder.Last != last)
                {
                    last = recorder.Last;
                    // Kept past the next run, whose recording takes its logs' chunks otherwise.
                    last!.Hold();
                    recordings.Add(last);
                }
            }
        }
        // Guards against an empty success: with no recordings, the check below would find nothing
        // parted and pass.
        Assert.True(recordings.Count >= 20, $"the monkey finished only {recordings.Count} runs");
        // ToList replays all of them before the assertion, so the message names each run that
        // parted, not just the first.
        var parted = recordings.Select(r => (r, v: Replay(r))).Where(x => !x.v.Matches)
            .Select(x => $"a run of {x.r.FrameCount} frames parts at frame {x.v.PartsAtFrame}: {x.v.Difference}").ToList();
        Assert.True(parted.Count == 0, string.Join("\n", parted));
    }

    /// <summary>Each run is recorded into the chunks of the run two before, once the recorder
    /// has let that one go: the newest run still replays (nothing of the older runs is in it), and
    /// a recording let go is refused rather than read with another run's values.</summary>
    [Fact]
    public void A_run_recorded_in_an_earlier_runs_chunks_replays_and_the_earlier_run_is_no_longer_read()
    {
        var runs = new List<RunRecording>();
        using (var h = new GameHarness(seed: 5))
        {
            DemoPilot.Attach(h.World, PilotSkill.Good);
            var recorder = h.World.Services.Get<RunRecorder>();
            for (int i = 0; i < 400_000 && runs.Count < 3; i++)
            {
                h.World.Step(1f / 60f);
                // Added without Hold, unlike in the monkey test, so that the recorder's own
                // release lets the older recordings go.
                if (recorder.Last is { } last && (runs.Count == 0 || runs[^1] != last))
                {
                    runs.Add(last);
                }
            }
        }
        Assert.Equal(3, runs.Count);

        var verdict = Replay(runs[2]);

        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
        Assert.Equal(runs[2].Outcome.Score, verdict.Computed.Score);
        // The two older runs are tried in different ways, one by reading a property and one
        // through the codec; both must refuse.
        Assert.Throws<ObjectDisposedException>(() => runs[0].Checks);
        Assert.Throws<ObjectDisposedException>(() => RecordingCodec.Encode(runs[1]));
    }

    /// <summary>
    /// Returns the first run a good pilot finishes, or fails after 200,000 steps. The recording is
    /// not held: stepping stops at once, so no later run takes its chunks.
    /// </summary>
    internal static RunRecording Record(int seed, float dt)
    {
        using var h = new GameHarness(seed: seed);
        DemoPilot.Attach(h.World, PilotSkill.Good);
        var recorder = h.World.Services.Get<RunRecorder>();
        for (int i = 0; i < 200_000 && recorder.Last == null; i++)
        {
            h.World.Step(dt);
        }
        Assert.NotNull(recorder.Last);
        return recorder.Last!;
    }

    internal static ReplayVerdict Replay(RunRecording rec)
    {
        // The world gets the recorded screen size because the recorded pointer positions are
        // screen positions and would land elsewhere on another size.
        var world = new World(rec.Start.ScreenWidth, rec.Start.ScreenHeight) { RethrowFaults = true };
        try
        {
            return RunReplay.Start(world, rec, Version).Run();
        }
        finally
        {
            // Runs also when the replay throws, so a failed test does not leave its world behind
            // for the next one in the collection.
            world.Shutdown();
        }
    }
}
