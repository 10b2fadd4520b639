using Korvale.Desktop.Platform;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Settings;

/// <summary>
/// The game's <see cref="ISettingsScreen"/> on the desktop: opens <see cref="SettingsScreen"/>
/// over the game. A confirmed reset is noted in <see cref="Reset"/> and the session asked to end;
/// the executable then deletes the files and starts the game again (see <c>KorvaleApp</c>).
/// </summary>
public sealed class DesktopSettingsScreen(World world, DesktopSettings settings, string dataDir) : ISettingsScreen
{
    private SettingsScreen? _open;

    /// <summary>Whether the player confirmed "Reset all data".</summary>
    public bool Reset { get; private set; }

    /// <summary>The screen open now, or null.</summary>
    public SettingsScreen? OpenScreen => _open is { IsOpen: true } ? _open : null;

    public void Show()
    {
        if (OpenScreen != null)
        {
            return;
        }
        _open = SettingsScreen.Open(world, settings, dataDir, RequestReset);
        world.Log.Line($"settings: opened ({SettingsScreen.Describe(settings)})");
    }

    private void RequestReset()
    {
        Reset = true;
        world.Log.Line("settings: reset all data confirmed; the session ends and starts afresh");
        world.Services.Find<IAppLifetime>()?.Quit();
    }
}
