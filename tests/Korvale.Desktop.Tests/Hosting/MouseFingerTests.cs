/*
 * Drives MouseFinger with hand-made mouse states and checks the touches that the engine's input
 * then reports. Each Frame call passes one frame's button flags and pointer to Update, then Step
 * advances the world by 1/60 s and collects the touches. The finger and the world live through a
 * whole test, so the result of a frame depends on the frames before it and the order of the calls
 * is the gesture.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Hosting;

public sealed class MouseFingerTests
{
    private readonly World _world = new(720, 1280);
    private readonly MouseFinger _finger = new();
    private readonly Letterbox _box = Letterbox.Fit(1000, 1000, 720, 1280);

    private Touch[] Frame(bool pressed, bool held, bool released, float wx, float wy)
    {
        _finger.Update(pressed, held, released, new Vector2(wx, wy), _box, _world.Input);
        return Step();
    }

    /// <summary>
    /// This overload also takes the window's place on the screen, which lets a test tell a pointer
    /// that moved from a window that moved under a still pointer.
    /// </summary>
    private Touch[] Frame(bool pressed, bool held, bool released, Vector2 pointer, Letterbox box, Vector2 windowOnScreen)
    {
        _finger.Update(pressed, held, released, pointer, box, windowOnScreen, _world.Input);
        return Step();
    }

    private Touch[] Step()
    {
        _world.Step(1f / 60f);
        var touches = new Touch[_world.Input.touchCount];
        for (int i = 0; i < touches.Length; i++)
        {
            touches[i] = _world.Input.GetTouch(i);
        }
        return touches;
    }

    [Fact]
    public void Press_hold_move_and_release_give_began_stationary_moved_ended()
    {
        var began = Assert.Single(Frame(true, true, false, 500, 500));
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(360, 640)), began);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame(false, true, false, 500, 500)).phase);
        var moved = Assert.Single(Frame(false, true, false, 500, 250));
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // Moving up in the window raises the virtual y: (1000 - 250) / 0.78125 = 960.
        Assert.Equal(new Vector2(360, 960), moved.position);
        var ended = Assert.Single(Frame(false, false, true, 500, 250));
        Assert.Equal(TouchPhase.Ended, ended.phase);
        // The ended touch is reported for one frame and must be gone in the next.
        Assert.Empty(Frame(false, false, false, 500, 250));
    }

    [Fact]
    public void A_press_in_a_bar_is_ignored_and_a_drag_into_a_bar_stays_on_the_edge()
    {
        // The left bar reaches to x 218.75, so this press misses the picture. The whole gesture is
        // then lost: holding on over the picture starts no touch, and the release ends none.
        Assert.Empty(Frame(true, true, false, 100, 500));
        Assert.Empty(Frame(false, true, false, 500, 500));
        Assert.Empty(Frame(false, false, true, 500, 500));

        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(true, true, false, 500, 500)).phase);
        // Unclamped, x 50 would map to (50 - 218.75) / 0.78125 = -216. The finger stops at 0
        // instead and its touch goes on.
        var edge = Assert.Single(Frame(false, true, false, 50, 500));
        Assert.Equal(TouchPhase.Moved, edge.phase);
        Assert.Equal(0f, edge.position.X);
        Assert.Equal(640f, edge.position.Y, 3);
    }

    /// <summary>The window changes size or place under a held, still pointer: the finger does not
    /// move; the pointer's next motion moves it from there at the new scale, and the release lands
    /// where the finger is, not where the pointer maps.</summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(400, 700, 500, 300)]
    [InlineData(1000, 2000, 300, 200)]
    [InlineData(1000, 1000, 0, 0)]
    public void A_resize_or_move_while_held_keeps_the_finger_where_it_is(int w1, int h1, int x1, int y1)
    {
        // The pointer stays at one place on the screen; the window starts 1000 × 1000 at (300, 200).
        var pointer = new Vector2(820, 600);
        var before = Letterbox.Fit(1000, 1000, 720, 1280);
        var after = Letterbox.Fit(w1, h1, 720, 1280);
        var from = new Vector2(300, 200);
        var to = new Vector2(x1, y1);
        // The press lands at window (500, 500) and the next frame drags to (520, 400), so the
        // finger has already moved, to about (385.6, 768), before the window changes.
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(true, true, false, pointer - from - new Vector2(20, -100), before, from)).phase);
        var held = Assert.Single(Frame(false, true, false, pointer - from, before, from));
        Assert.Equal(TouchPhase.Moved, held.phase);

        // Subtracting the new window origin keeps the pointer's screen position the same, though
        // its window coordinates may change. Mapping those afresh would make the finger jump; it
        // has to stay stationary at exactly the old position.
        var resized = Assert.Single(Frame(false, true, false, pointer - to, after, to));
        Assert.Equal(TouchPhase.Stationary, resized.phase);
        Assert.Equal(held.position, resized.position);

        var moved = Assert.Single(Frame(false, true, false, pointer - to + new Vector2(10, -20), after, to));
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // Only the motion is scaled, with y flipped, and added to the held position: at 1920 x
        // 1080 the scale is 0.84375, so (10, -20) in the window moves the finger by about (11.85,
        // 23.7).
        Near(held.position + new Vector2(10, 20) / after.Scale, moved.position);

        var ended = Assert.Single(Frame(false, false, true, pointer - to + new Vector2(10, -20), after, to));
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Equal(moved.position, ended.position);

        // The next press starts afresh, at the pointer's own mapping.
        var centre = after.ToWindow(new Vector2(360, 640));
        var next = Assert.Single(Frame(true, true, false, centre, after, to));
        Assert.Equal(TouchPhase.Began, next.phase);
        Near(new Vector2(360, 640), next.position);
    }

    /// <summary>Equal to the input's resolution (positions are kept in sixteenths of a pixel).</summary>
    private static void Near(Vector2 want, Vector2 got)
    {
        Assert.InRange(got.X, want.X - TouchInput.PositionStep, want.X + TouchInput.PositionStep);
        Assert.InRange(got.Y, want.Y - TouchInput.PositionStep, want.Y + TouchInput.PositionStep);
    }
}
