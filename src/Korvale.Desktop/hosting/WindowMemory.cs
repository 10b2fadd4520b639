using Korvale.Desktop.Platform;
using Raylib_cs;

namespace Korvale.Desktop;

/// <summary>
/// Keeps the window as the player left it, in <see cref="DesktopSettings"/>: the place and size
/// out of full screen (stored once they have held still for <see cref="SettleFrames"/> frames,
/// and when the host closes), and full screen. Each frame it also brings the window to what the
/// settings ask (the settings screen changes them): full screen, the frame cap, the volume.
/// </summary>
internal sealed class WindowMemory(DesktopSettings settings)
{
    /// <summary>Frames a moved or resized window must hold still before it is stored: a drag
    /// of the window's edge writes the file once, not on every frame.</summary>
    public const int SettleFrames = 30;

    private ScreenArea _seen;
    private int _still = -1;
    private FrameCap? _cap;
    private int _volume = -1;

    public DesktopSettings Settings => settings;

    /// <summary>Where the window opens: the stored place, kept on the work area, or null for the first launch.</summary>
    public ScreenArea? Restore(ScreenArea workArea) =>
        settings.Window is { } saved ? WindowPlacement.Keep(saved, workArea) : null;

    /// <summary>Once per frame, before the game's frame.</summary>
    public void Update(Audio.RaylibAudio? audio)
    {
        bool full = IsFullScreen;
        if (settings.FullScreen != full)
        {
            if (!full)
            {
                Store();
            }
            Raylib.ToggleBorderlessWindowed();
            full = IsFullScreen;
            _still = -1;
        }
        var cap = settings.FrameCap;
        if (cap != _cap)
        {
            _cap = cap;
            Apply(cap);
        }
        int volume = settings.MusicVolume;
        if (volume != _volume && audio != null)
        {
            _volume = volume;
            audio.Volume = volume / 100f;
        }
        if (!full)
        {
            Note();
        }
    }

    /// <summary>F11: full screen on or off, remembered.</summary>
    public void ToggleFullScreen() => settings.FullScreen = !IsFullScreen;

    /// <summary>Stores a place and size not stored yet (the host is closing).</summary>
    public void Store()
    {
        if (!IsFullScreen && Raylib.IsWindowReady())
        {
            settings.Window = Current();
        }
        _still = -1;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static ScreenArea Current()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Note()
    {
        var now = Current();
        if (now != _seen)
        {
            _seen = now;
            _still = 0;
            return;
        }
        if (_still >= 0 && ++_still >= SettleFrames)
        {
            settings.Window = now;
            _still = -1;
        }
    }

    private static void Apply(FrameCap cap)
    {
        if (cap == FrameCap.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            return;
        }
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(cap == FrameCap.Unlimited ? 0 : (int)cap);
    }
}
