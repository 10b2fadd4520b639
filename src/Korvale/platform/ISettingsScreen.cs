namespace Korvale.Platform;

/// <summary>The platform's own settings (the desktop's window, frame rate, volume and data),
/// drawn over the game. Where one is registered the main menu shows a gear that opens it.</summary>
public interface ISettingsScreen
{
    /// <summary>Opens the settings over the game; a second call while they are open does nothing.</summary>
    void Show();
}
