using System.Numerics;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// The window changes size or mode while the real mouse button is held (xdotool): the finger the
/// game sees stays where it was, and the pointer's next motion moves it from there.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class ResizeWhileHeldTests
{
    private const int MaxFrames = 60;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finger_stays_put_when_the_window_changes_under_a_held_button(bool fullScreenKey)
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var rec = world.FindObject("Main Camera")!.GetComponent<TouchRecorder>()!;
        Raylib.SetWindowSize(720, 1000);
        Raylib.SetWindowPosition(300, 200);
        host.Run(3);
        string win = Xdo.FindKorvaleWindow();
        Xdo.Focus(win);
        try
        {
            Xdo.MoveTo(win, 300, 400);
            host.Run(3);
            Xdo.Down();
            RunUntil(host, () => rec.Has(TouchPhase.Began));
            Xdo.MoveTo(win, 320, 380);
            RunUntil(host, () => rec.Has(TouchPhase.Moved));
            var held = rec.Seen[^1].touch.position;

            if (fullScreenKey)
            {
                PressF11(host, () => Raylib.GetScreenWidth() != 720);
            }
            else
            {
                Raylib.SetWindowSize(1100, 900);
                RunUntil(host, () => Raylib.GetScreenWidth() == 1100);
            }
            Assert.NotEqual(720, Raylib.GetScreenWidth());
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 720, 1280);
            int mark = rec.Seen.Count;
            host.Run(5);
            AssertStayed(rec, mark, held);

            held = MoveRight(host, rec, held, box);

            if (fullScreenKey)
            {
                // Back to the window: it moves back under the still pointer too.
                PressF11(host, () => Raylib.GetScreenWidth() == 720);
                Assert.Equal(720, Raylib.GetScreenWidth());
                mark = rec.Seen.Count;
                host.Run(5);
                AssertStayed(rec, mark, held);
                held = MoveRight(host, rec, held, Letterbox.Fit(720, 1000, 720, 1280));
            }

            Xdo.Up();
            RunUntil(host, () => rec.Has(TouchPhase.Ended));
            Assert.Equal(held, rec.Seen.Find(s => s.touch.phase == TouchPhase.Ended).touch.position);
        }
        finally
        {
            Xdo.Up();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            host.Run(2);
        }
    }

    /// <summary>Moves the pointer ten window pixels right; the finger follows by as much at the
    /// window's present scale, from where it was.</summary>
    private static Vector2 MoveRight(WindowHost host, TouchRecorder rec, Vector2 from, Letterbox box)
    {
        Xdo.Run("mousemove_relative", "--", "10", "0");
        RunUntil(host, () => rec.Seen[^1].touch.position != from);
        var now = rec.Seen[^1].touch.position;
        float step = TouchInput.PositionStep;
        Assert.InRange(now.X - from.X, 10 / box.Scale - step, 10 / box.Scale + step);
        Assert.InRange(now.Y - from.Y, -step, step);
        return now;
    }

    private static void AssertStayed(TouchRecorder rec, int from, Vector2 held)
    {
        Assert.True(rec.Seen.Count > from);
        for (int i = from; i < rec.Seen.Count; i++)
        {
            Assert.True(rec.Seen[i].touch.phase == TouchPhase.Stationary && rec.Seen[i].touch.position == held, $"frame {rec.Seen[i].frame}: {rec.Seen[i].touch} held {held} win {Raylib.GetWindowPosition()} mouse {Raylib.GetMousePosition()}");
            Assert.Equal(held, rec.Seen[i].touch.position);
        }
    }

    // Down and up on separate frames: raylib loses a key pressed and released within one frame.
    private static void PressF11(WindowHost host, Func<bool> done)
    {
        Xdo.Run("keydown", "F11");
        RunUntil(host, done);
        Xdo.Run("keyup", "F11");
        host.Run(1);
    }

    private static void RunUntil(WindowHost host, Func<bool> done)
    {
        for (int i = 0; i < MaxFrames && !done(); i++)
        {
            host.Step();
        }
    }
}
