using Korvale.Engine;

namespace Korvale.UI;

/// <summary>Marks the button on its object as the one a key presses while it can be pressed
/// (<see cref="KeyShortcuts"/>).</summary>
public sealed class KeyShortcut : Component
{
    public ShortcutKey Key { get; set; }
}
