/*
 * Checks when sequences start, resume, stop and hold, measured in frame numbers. Most tests start
 * the Recorder iterator on a bare Host component, step the world by hand and compare the frames it
 * noted. The frame count is 0 after Setup, so expected numbers are the frames stepped since then.
 */
using System.Collections;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class SequenceTests
{
    /// <summary>
    /// Adds no behaviour of its own; it is there to own the sequences.
    /// </summary>
    private sealed class Host : Component { }

    private static (World world, Host host) Setup()
    {
        Host host = null!;
        var world = TestWorld.Start(s => host = s.CreateObject("host").AddComponent<Host>());
        return (world, host);
    }

    /// <summary>
    /// Notes the frame on starting and after each wait, so a finished run leaves passes + 1
    /// entries, and a single entry means the first wait is still pending.
    /// </summary>
    private static IEnumerator Recorder(List<long> frames, World w, Wait wait, int passes = 3)
    {
        for (int i = 0; i < passes; i++)
        {
            frames.Add(w.Time.frameCount);
            yield return wait;
        }
        frames.Add(w.Time.frameCount);
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var (_, host) = Setup();
        bool ran = false;
        IEnumerator R()
        {
            ran = true;
            yield return Wait.Frame;
        }
        host.StartSequence(R());
        // No frame has been stepped, so the flag can only have been set during StartSequence.
        Assert.True(ran);
    }

    [Fact]
    public void TenthOfASecondAtSixtyFramesEndsOnTheSixthFrame()
    {
        // Frame times are single precision (1/60f = 0.016666668) and game time adds them up in
        // double precision: after six frames it reads 0.1000000052, which is past the wait's end
        // of 0.1f = 0.1000000015, so the wait ends on the sixth frame after it began.
        var (world, host) = Setup();
        // Starting at frame 3 shows that the wait counts from where it began, not from frame 0.
        world.Frames(3);
        var frames = new List<long>();
        host.StartSequence(Recorder(frames, world, Wait.Seconds(0.1f)));
        world.Frames(20);
        Assert.Equal(new long[] { 3, 9, 15, 21 }, frames);
    }

    /// <summary>
    /// The end is rounded up to a whole frame: with steps of 0.25 a wait of 0.1 takes one frame. A
    /// wait of zero also takes one frame instead of resuming at once.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 0.1f, 3)]
    [InlineData(1f / 60f, 2f, 120)]
    [InlineData(0.25f, 0.1f, 1)]
    [InlineData(1f / 60f, 0f, 1)]
    public void SecondsWaitEndsOnTheFirstFrameAtOrAfterItsEnd(float dt, float seconds, int expectedFrames)
    {
        var (world, host) = Setup();
        var frames = new List<long>();
        host.StartSequence(Recorder(frames, world, Wait.Seconds(seconds), passes: 1));
        // Stops one frame short to show that the wait does not end early. When one frame is
        // expected this steps none.
        world.Frames(expectedFrames - 1, dt);
        Assert.Single(frames);
        world.Frames(1, dt);
        Assert.Equal(new long[] { 0, expectedFrames }, frames);
    }

    [Fact]
    public void StopByNameStopsOnlyThatNameAndStopAllStopsTheRest()
    {
        var (world, host) = Setup();
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        // Both sequences share a name and a list, so the stop by name has to end both. A hundred
        // passes keep every sequence running until it is stopped.
        host.StartSequence("A", Recorder(a, world, Wait.Frame, 100));
        host.StartSequence("A", Recorder(a, world, Wait.Frame, 100));
        var sb = host.StartSequence("B", Recorder(b, world, Wait.Frame, 100));
        var sc = host.StartSequence(Recorder(c, world, Wait.Frame, 100));
        world.Frames(2);
        host.StopSequence("A");
        world.Frames(2);
        // Each of the two wrote once at the start and once in each of two frames, 2 × 3 = 6, and
        // nothing after the stop. B wrote 1 + 4 = 5.
        Assert.Equal(6, a.Count);
        Assert.Equal(5, b.Count);
        host.StopAllSequences();
        world.Frames(2);
        Assert.Equal(5, b.Count);
        Assert.Equal(5, c.Count);
        Assert.Equal(SequenceState.Stopped, sb.State);
        Assert.Equal(SequenceState.Stopped, sc.State);
    }

    [Fact]
    public void DestroyedOwnerStopsItsSequencesAtTheRequest()
    {
        var (world, host) = Setup();
        var frames = new List<long>();
        var s = host.StartSequence(Recorder(frames, world, Wait.Frame, 100));
        world.Frames(1);
        world.Destroy(host.sceneObject);
        // Checked before another frame is stepped, so the stop may not wait for the next one.
        Assert.Equal(SequenceState.Stopped, s.State);
        world.Frames(3);
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void UntilDrawnResumesAfterTheDrawOfTheSameFrame()
    {
        var (world, host) = Setup();
        var journal = new List<string>();
        world.Drawer = w => journal.Add($"draw {w.Time.frameCount}");
        IEnumerator R()
        {
            yield return Wait.Frame;
            journal.Add($"before {world.Time.frameCount}");
            yield return Wait.UntilDrawn;
            journal.Add($"after {world.Time.frameCount}");
            // This wait begins after frame 1 was drawn, so it has to last until the draw of frame
            // 2 and not resume on the one just done.
            yield return Wait.UntilDrawn;
            journal.Add($"again {world.Time.frameCount}");
        }
        host.StartSequence(R());
        world.Frames(2);
        Assert.Equal(new[] { "before 1", "draw 1", "after 1", "draw 2", "again 2" }, journal);
    }

    [Fact]
    public void OperationWaitResumesOnTheFirstFrameAfterItCompletes()
    {
        var (world, host) = Setup();
        var op = new Op();
        var frames = new List<long>();
        host.StartSequence(Recorder(frames, world, Wait.Until(op), passes: 1));
        world.Frames(5);
        Assert.Single(frames);
        // Completed between frames 5 and 6, so the sequence resumes in frame 6.
        op.IsDone = true;
        world.Frames(1);
        Assert.Equal(new long[] { 0, 6 }, frames);
    }

    private sealed class Op : IOperation
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void A_held_sequence_waits_out_the_hold_and_then_only_what_was_left_of_its_wait()
    {
        var (world, host) = Setup();
        world.Frames(1);
        var seconds = new List<long>();
        var frames = new List<long>();
        host.StartSequence(Recorder(seconds, world, Wait.Seconds(1f), passes: 1));
        host.StartSequence(Recorder(frames, world, Wait.Frame, passes: 1));
        long start = world.Time.frameCount;
        world.Frames(30);
        // Half of the 60-frame wait has passed, while the one-frame sequence has already finished
        // with its two entries.
        Assert.Single(seconds);
        Assert.Equal(2, frames.Count);

        host.HoldSequences();
        var late = new List<long>();
        host.StartSequence(Recorder(late, world, Wait.Frame, passes: 1));
        world.Frames(120);
        // The held second did not end; a sequence started during the hold is not held.
        Assert.Single(seconds);
        Assert.Equal(2, late.Count);

        host.ReleaseSequences();
        // Thirty frames of the wait were left when the hold began, so 29 must not be enough and
        // the next one ends it.
        world.Frames(29);
        Assert.Single(seconds);
        world.Frames(1);
        // 60 frames of the wait, 120 of them held.
        Assert.Equal(new[] { start, start + 60 + 120 }, seconds);
    }
}
