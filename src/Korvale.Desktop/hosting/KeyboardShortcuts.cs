using Korvale.UI;
using Raylib_cs;

namespace Korvale.Desktop;

/// <summary>The keys that press the game's buttons: Space and Enter the screen's main button,
/// the left and right arrows the menu's theme arrows, M the sound button.</summary>
internal static class KeyboardShortcuts
{
    /// <summary>The shortcut whose key went down in this frame, or none.</summary>
    public static ShortcutKey Pressed()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            return ShortcutKey.Confirm;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Left))
        {
            return ShortcutKey.PreviousTheme;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Right))
        {
            return ShortcutKey.NextTheme;
        }
        return Raylib.IsKeyPressed(KeyboardKey.M) ? ShortcutKey.Sound : ShortcutKey.None;
    }
}
