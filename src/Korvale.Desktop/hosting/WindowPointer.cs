using System.Numerics;

namespace Korvale.Desktop;

/// <summary>
/// Where the pointer is in the window, also just after the window moved. Raylib's mouse position
/// is relative to the window and is only updated by pointer motion: when the window moves under a
/// still pointer (full screen on or off) it keeps the old window's figures until the pointer next
/// moves, then jumps. So the pointer is kept on the screen (window position plus mouse position,
/// taken whenever the mouse position changes) and given back relative to the window where it is now.
/// </summary>
public sealed class WindowPointer
{
    private Vector2 _lastMouse;
    private Vector2 _onScreen;
    private bool _seen;

    /// <summary>The pointer in the window's coordinates (origin top left), from this frame's
    /// window position on the screen and raylib's mouse position.</summary>
    public Vector2 Update(Vector2 windowPosition, Vector2 mousePosition)
    {
        if (!_seen || mousePosition != _lastMouse)
        {
            _seen = true;
            _lastMouse = mousePosition;
            _onScreen = windowPosition + mousePosition;
        }
        return _onScreen - windowPosition;
    }
}
