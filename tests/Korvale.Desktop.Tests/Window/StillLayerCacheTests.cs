using Korvale.Demo;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// The still part of a frame drawn from its kept texture must give exactly the pixels of the
/// frame drawn in full, and nothing drawn over it may freeze: a label that changes on the menu
/// (as the best score or a pill beside it does) shows its new text in the next frame. A kept
/// texture used past a change, a blit that filters or blends, or a frame drawn from the texture
/// with its own draws left out, each shows as pixels that differ.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class StillLayerCacheTests
{
    [WindowTheory]
    [InlineData(720, 1280, "menu")]
    [InlineData(540, 960, "menu")]
    [InlineData(1080, 1920, "menu")]
    [InlineData(720, 1280, "pause")]
    public void The_kept_still_layer_gives_the_pixels_of_the_frame_drawn_in_full(int width, int height, string phase)
    {
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = Reach(game, phase);
        var still = host.Renderer.Still;
        long before = still.FramesFromCache;
        host.Run(4);
        Assert.True(still.FramesFromCache > before, $"the still frames were not drawn from the kept texture (the last frame began with {still.LastFrame.Still} of its {still.LastFrame.Ops} draws as the one before)");

        long used = still.FramesFromCache;
        var cached = host.Reader.Read(0, 0, width, height);
        Assert.True(still.FramesFromCache > used, "the read frame was not drawn from the kept texture");
        var full = DrawnInFull(host, width, height);
        AssertSame(full, cached, width, "drawn from the kept texture");
    }

    [WindowFact]
    public void A_label_that_changes_over_the_still_menu_is_drawn_anew()
    {
        const int width = 720, height = 1280;
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = Reach(game, "menu");
        host.Run(4);
        var still = host.Renderer.Still;
        // A label drawn inside the screen (the carousel's other pages lie beside it).
        var label = ShownLabels(game.World).First(l =>
            host.Renderer.TryGetDrawnText(l, out var at, out _) && at.X >= 0 && at.Y >= 0 && at.X + at.Width <= width && at.Y + at.Height <= height);
        var old = host.Reader.Read(0, 0, width, height);

        label.text = label.text + " 7";
        host.Run(1);
        var changed = host.Reader.Read(0, 0, width, height);
        var full = DrawnInFull(host, width, height);
        AssertSame(full, changed, width, "a frame after the label changed");
        Assert.NotEqual(old.rgba, changed.rgba);

        // Still again from here on: kept anew, with the new text.
        long used = still.FramesFromCache;
        host.Run(4);
        Assert.True(still.FramesFromCache > used, "the menu was not kept again once still");
        AssertSame(full, host.Reader.Read(0, 0, width, height), width, "kept again after the change");
    }

    [WindowFact]
    public void A_live_run_is_not_drawn_from_a_kept_texture()
    {
        using var game = new FaultGame(online: false, width: 720, height: 1280);
        using var host = Reach(game, "run");
        var still = host.Renderer.Still;
        long used = still.FramesFromCache;
        host.Run(30);
        Assert.Equal(used, still.FramesFromCache);
    }

    private static WindowHost Reach(FaultGame game, string phase)
    {
        var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        var world = game.World;
        var drawer = world.Drawer;
        world.Drawer = null;
        game.Frames(420);
        if (phase != "menu")
        {
            game.Fly(PilotSkill.Perfect);
            Assert.True(game.Until(() => FaultGame.RunIsLive && game.Play.pathSpeed >= 2.5f), "the run did not get going");
        }
        if (phase == "pause")
        {
            // The pilot would press Resume.
            game.Pilot!.enabled = false;
            world.Input.PushPause();
            game.Frames(30);
            Assert.True(game.Play.IsPaused, "the run did not pause");
        }
        world.Drawer = drawer;
        host.Run(2);
        return host;
    }

    private static byte[] DrawnInFull(WindowHost host, int width, int height)
    {
        var still = host.Renderer.Still;
        still.Enabled = false;
        try
        {
            return host.Reader.Read(0, 0, width, height).rgba;
        }
        finally
        {
            still.Enabled = true;
        }
    }

    private static IEnumerable<TextLabel> ShownLabels(World world)
    {
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.activeInHierarchy)
            {
                continue;
            }
            if (o.GetComponent<TextLabel>() is { IsShown: true } label && label.text.Length > 0)
            {
                yield return label;
            }
            for (int i = 0; i < o.transform.childCount; i++)
            {
                stack.Push(o.transform.GetChild(i).sceneObject);
            }
        }
    }

    private static void AssertSame(byte[] expected, CapturedImage actual, int width, string what) =>
        AssertSame(expected, actual.rgba, width, what);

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
        Assert.True(differing == 0, $"{what}: {differing} channel values differ from the frame drawn in full, the first at x {first % width}, y {first / width}");
    }
}
