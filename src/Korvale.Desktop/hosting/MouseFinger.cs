using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop;

/// <summary>
/// Turns the left mouse button into finger 0: a press on the virtual screen pushes Down, motion
/// while held pushes Move (only when the mapped position changed), release pushes Up. Presses in
/// the letterbox bars are ignored; while held, positions are clamped onto the screen. When the
/// window moves or the letterbox changes while the button is held (the window resized, full
/// screen on or off), the finger stays where it is: from then until the release its positions
/// are shifted by what the still pointer's new mapping would have moved it, so the game sees one
/// unbroken drag, and the sprite it steers does not jump.
/// </summary>
public sealed class MouseFinger
{
    public const int FingerId = 0;

    private bool _down;
    private Vector2 _last;
    private Letterbox _box;
    private Vector2 _window;
    private Vector2 _shift;

    public bool IsDown => _down;

    /// <summary>Feeds this frame's mouse state; window coordinates have their origin top left.</summary>
    public void Update(bool pressed, bool held, bool released, Vector2 windowPosition, Letterbox box, TouchInput input) =>
        Update(pressed, held, released, windowPosition, box, Vector2.Zero, input);

    /// <summary>Feeds this frame's mouse state, with where the window is on the screen now.</summary>
    public void Update(bool pressed, bool held, bool released, Vector2 windowPosition, Letterbox box, Vector2 windowOnScreen, TouchInput input)
    {
        var p = box.ToVirtual(windowPosition);
        if (!_down)
        {
            if (pressed && box.Contains(p))
            {
                _down = true;
                _last = p;
                _box = box;
                _window = windowOnScreen;
                _shift = Vector2.Zero;
                input.Push(new PointerEvent(FingerId, PointerEventKind.Down, p));
                if (released)
                {
                    Release(p, box, input);
                }
            }
            return;
        }
        if (box != _box || windowOnScreen != _window)
        {
            _box = box;
            _window = windowOnScreen;
            _shift = _last - p;
            p = _last;
        }
        else
        {
            p = box.Clamp(p + _shift);
        }
        if (released || !held)
        {
            Release(p, box, input);
            return;
        }
        if (p != _last)
        {
            _last = p;
            input.Push(new PointerEvent(FingerId, PointerEventKind.Move, p));
        }
    }

    /// <summary>Lifts the finger where it was last seen (window lost, host closing).</summary>
    public void Cancel(TouchInput input)
    {
        if (_down)
        {
            _down = false;
            input.Push(new PointerEvent(FingerId, PointerEventKind.Cancel, _last));
        }
    }

    private void Release(Vector2 p, Letterbox box, TouchInput input)
    {
        _down = false;
        _last = box.Clamp(p);
        input.Push(new PointerEvent(FingerId, PointerEventKind.Up, _last));
    }
}
