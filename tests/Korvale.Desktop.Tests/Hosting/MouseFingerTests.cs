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
        Assert.Equal(new Vector2(360, 960), moved.position);
        var ended = Assert.Single(Frame(false, false, true, 500, 250));
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Empty(Frame(false, false, false, 500, 250));
    }

    [Fact]
    public void A_press_in_a_bar_is_ignored_and_a_drag_into_a_bar_stays_on_the_edge()
    {
        Assert.Empty(Frame(true, true, false, 100, 500));
        Assert.Empty(Frame(false, true, false, 500, 500));
        Assert.Empty(Frame(false, false, true, 500, 500));

        Assert.Equal(TouchPhase.Began, Assert.Single(Frame(true, true, false, 500, 500)).phase);
        var edge = Assert.Single(Frame(false, true, false, 50, 500));
        Assert.Equal(TouchPhase.Moved, edge.phase);
        Assert.Equal(0f, edge.position.X);
        Assert.Equal(640f, edge.position.Y, 3);
    }
}
