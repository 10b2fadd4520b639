using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop;

/// <summary>
/// Turns the left mouse button into finger 0: a press on the virtual screen pushes Down, motion
/// while held pushes Move (only when the mapped position changed), release pushes Up. Presses in
/// the letterbox bars are ignored; while held, positions are clamped onto the screen.
/// </summary>
public sealed class MouseFinger
{
    public const int FingerId = 0;

    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    /// <summary>Feeds this frame's mouse state; window coordinates have their origin top left.</summary>
    public void Update(bool pressed, bool held, bool released, Vector2 windowPosition, Letterbox box, TouchInput input)
    {
        var p = box.ToVirtual(windowPosition);
        if (!_down)
        {
            if (pressed && box.Contains(p))
            {
                _down = true;
                _last = p;
                input.Push(new PointerEvent(FingerId, PointerEventKind.Down, p));
                if (released)
                {
                    Release(p, box, input);
                }
            }
            return;
        }
        p = box.Clamp(p);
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
