using Korvale.Demo;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// A frame's recorded draws, drawn again by the bare replay loop, must give the frame's own
/// pixels exactly: the frame-cost bench compares the game against that replay, so a batch the
/// recorder missed (a flush it did not see, a clear left out, blending set wrongly) would make
/// the comparison flatter the game. Recording must not change the frame either.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class DrawListReplayTests
{
    [WindowTheory]
    [InlineData(720, 1280, "menu")]
    [InlineData(720, 1280, "run")]
    [InlineData(540, 960, "run")]
    [InlineData(1080, 1920, "menu")]
    public void A_recorded_frame_replays_to_the_same_pixels(int width, int height, string phase)
    {
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        var world = game.World;
        var drawer = world.Drawer;
        world.Drawer = null;
        game.Frames(420);
        if (phase == "run")
        {
            game.Fly(PilotSkill.Perfect);
            Assert.True(game.Until(() => FaultGame.RunIsLive && game.Play.pathSpeed >= 2.5f), "the run did not get going");
        }
        world.Drawer = drawer;
        host.Run(2);

        var unrecorded = host.Reader.Read(0, 0, width, height);
        var list = new FrameDrawList();
        host.Renderer.RecordNext = list;
        var recorded = host.Reader.Read(0, 0, width, height);
        var replayed = host.Reader.ReadReplay(list);

        Assert.True(list.Draws > 0 && list.Vertices > 0, "nothing was recorded");
        Assert.True(list.MostDrawsInABatch < DrawListRecorder.BatchDrawLimit, $"a batch held {list.MostDrawsInABatch} draws");
        // The background (the menu's picture, the run's strips) goes to the driver before the rest of the frame.
        Assert.Equal(1, list.Submits);
        Assert.True(RaylibGl.CanSubmit, "raylib's glFlush was not found: the submission does nothing");
        Assert.Null(host.Renderer.RecordNext);
        AssertSame(unrecorded.rgba, recorded.rgba, width, "recording changed the frame");
        AssertSame(recorded.rgba, replayed.rgba, width, "the replay differs from the frame");

        // Recording ends with the frame: the next one draws into raylib's own batch again.
        var after = host.Reader.Read(0, 0, width, height);
        AssertSame(unrecorded.rgba, after.rgba, width, "the frame after the recorded one differs");
    }

    private static void AssertSame(byte[] expected, byte[] actual, int width, string what)
    {
        int differing = 0, first = -1;
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i])
            {
                differing++;
                first = first < 0 ? i / 4 : first;
            }
        }
        Assert.True(differing == 0, $"{what}: {differing} channel values differ, the first at x {first % width}, y {first / width}");
    }
}
