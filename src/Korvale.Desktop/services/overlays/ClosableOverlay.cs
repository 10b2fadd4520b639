using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Overlays;

/// <summary>
/// A panel over the game whose one way out is closing it: its Close button, a click beside it
/// and Esc all <see cref="Dismiss"/> it, which takes it down and raises <see cref="Closed"/> once.
/// </summary>
public abstract class ClosableOverlay : Component, IDismissibleOverlay
{
    private bool _closed;

    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>Raised once when the panel closes.</summary>
    public event Action? Closed;

    public void Dismiss()
    {
        if (!IsOpen)
        {
            return;
        }
        _closed = true;
        Destroy(sceneObject);
        Closed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (world.Input.backPressed)
        {
            Dismiss();
        }
    }
}
