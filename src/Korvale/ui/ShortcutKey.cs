namespace Korvale.UI;

/// <summary>What a key of the keyboard does for the game's buttons.</summary>
public enum ShortcutKey
{
    None,

    /// <summary>The screen's main button: play, replay, OK, "Watch a clip", Resume, Quit, Done,
    /// Close, "Not now", "Copy text".</summary>
    Confirm,

    /// <summary>The menu's previous-theme arrow.</summary>
    PreviousTheme,

    /// <summary>The menu's next-theme arrow.</summary>
    NextTheme,

    /// <summary>The sound button of the screen shown.</summary>
    Sound,
}
