/*
 * Drives the X pointer with Xdo and checks what a TouchRecorder on the scene's camera collected
 * from it. Both tests open a window on a fresh world, size it, bring the points they will use onto
 * the screen, and then look the window up for Xdo. From there input and RunUntil take turns, since
 * RunUntil steps the frames in which the game can take the input in. The assertions on the
 * recorded touches come last.
 */
using System.Numerics;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Window;

/// <summary>The real mouse, moved with xdotool, reaching the game as finger 0.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class MouseInputTests
{
    /// <summary>
    /// RunUntil gives up quietly after this many frames, so input that does not arrive ends in a
    /// failed assertion, not in a hang.
    /// </summary>
    private const int MaxFramesToArrive = 60;

    [WindowFact]
    public void A_drag_arrives_as_began_moved_ended_on_finger_0()
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var rec = world.FindObject("Main Camera")!.GetComponent<TouchRecorder>()!;
        // One window pixel to one virtual pixel, even on a monitor smaller than that, with the
        // drag's points on the screen.
        Raylib.SetWindowSize(720, 1280);
        host.Run(2);
        TestWindow.ShowOnScreen(host, (100, 200), (200, 330));
        string win = Xdo.FindKorvaleWindow();

        Xdo.MoveTo(win, 100, 200);
        // A condition that stays false makes this exactly 3 frames, so the pointer's new place can
        // be taken in before the button goes down.
        RunUntil(host, () => false, 3);
        Xdo.Down();
        RunUntil(host, () => rec.Has(TouchPhase.Began));
        Xdo.MoveTo(win, 150, 260);
        RunUntil(host, () => rec.Has(TouchPhase.Moved));
        Xdo.MoveTo(win, 200, 330);
        // Touch positions count y from the bottom and the pointer from the top: window y 330
        // becomes 1280 - 330 = 950. Waiting for the exact end point keeps the release from
        // overtaking the last move.
        RunUntil(host, () => rec.Seen[^1].touch.position == new Vector2(200, 1280 - 330));
        Xdo.Up();
        RunUntil(host, () => rec.Has(TouchPhase.Ended));

        Assert.All(rec.Seen, s => Assert.Equal(0, s.touch.fingerId));
        var phases = rec.Seen.ConvertAll(s => s.touch.phase);
        Assert.Equal(TouchPhase.Began, phases[0]);
        Assert.Equal(TouchPhase.Ended, phases[^1]);
        Assert.Contains(TouchPhase.Moved, phases);
        Assert.Single(phases, p => p == TouchPhase.Began);
        Assert.Equal(new Vector2(100, 1280 - 200), rec.Seen[0].touch.position);
        Assert.Equal(new Vector2(200, 1280 - 330), rec.Seen[^1].touch.position);
    }

    [WindowTheory]
    [InlineData(1000, 1000, 360, 640)]
    [InlineData(1000, 1000, 20, 1200)]
    [InlineData(900, 800, 700, 30)]
    public void A_click_in_a_resized_window_maps_through_the_letterbox(int windowW, int windowH, int virtualX, int virtualY)
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var rec = world.FindObject("Main Camera")!.GetComponent<TouchRecorder>()!;
        Raylib.SetWindowSize(windowW, windowH);
        host.Run(3);
        var box = Letterbox.Fit(windowW, windowH, 720, 1280);
        // ToWindow gives fractions but the pointer moves by whole pixels, hence the rounding here
        // and the tolerance at the end.
        var at = box.ToWindow(new Vector2(virtualX, virtualY));
        (int x, int y) point = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        TestWindow.ShowOnScreen(host, point);
        string win = Xdo.FindKorvaleWindow();

        Xdo.MoveTo(win, point.x, point.y);
        RunUntil(host, () => false, 3);
        Xdo.Down();
        RunUntil(host, () => rec.Has(TouchPhase.Began));
        Xdo.Up();
        RunUntil(host, () => rec.Has(TouchPhase.Ended));

        var began = rec.Seen.Find(s => s.touch.phase == TouchPhase.Began).touch.position;
        // One window pixel spans 1 / Scale virtual pixels. At 1000 x 1000 the height limits the
        // fit, 1000 / 1280 = 0.78125, so the position may be 1.28 off either way.
        float pixel = 1f / box.Scale;
        Assert.InRange(began.X, virtualX - pixel, virtualX + pixel);
        Assert.InRange(began.Y, virtualY - pixel, virtualY + pixel);
    }

    private static void RunUntil(WindowHost host, Func<bool> done, int frames = MaxFramesToArrive)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            host.Step();
        }
    }
}
