using Korvale.Platform;

namespace Korvale.Desktop.Platform;

/// <summary>
/// The desktop's own settings, kept apart from the game's preferences in <c>settings.txt</c>
/// beside <c>prefs.txt</c>, in the same layout under its own header and written the same way
/// (<see cref="FilePreferenceStore"/>: whole and atomically, private to the user, a damaged
/// file set aside): the window's place and size, full screen, the music volume and the frame
/// cap. A value no version wrote (a volume of 300, a window 0 wide) reads as its default.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.txt";
    public const string Header = "korvale-settings 1";

    /// <summary>No screen is larger than this, in pixels each way.</summary>
    public const int MaxWindowSide = 1 << 15;

    private const string X = "window.x", Y = "window.y", Width = "window.width", Height = "window.height";
    private const string Full = "window.fullscreen", Volume = "music.volume", Cap = "frame.cap";

    private readonly PreferenceStore _store;

    public DesktopSettings(PreferenceStore store) => _store = store;

    /// <summary>The settings file in a data folder.</summary>
    public static DesktopSettings Open(string dataDir, Action<string> log) =>
        new(new FilePreferenceStore(Path.Combine(dataDir, FileName), log, Header, "settings"));

    /// <summary>Kept in memory only (no data folder, tests).</summary>
    public static DesktopSettings InMemory() => new(new MemoryPreferenceStore());

    /// <summary>The window's client area as last seen out of full screen, or null.</summary>
    public ScreenArea? Window
    {
        get
        {
            if (!_store.HasKey(X) || !_store.HasKey(Y) || !_store.HasKey(Width) || !_store.HasKey(Height))
            {
                return null;
            }
            var a = new ScreenArea(_store.GetInt(X, 0), _store.GetInt(Y, 0), _store.GetInt(Width, 0), _store.GetInt(Height, 0));
            bool sane = a.Width is > 0 and <= MaxWindowSide && a.Height is > 0 and <= MaxWindowSide
                && Math.Abs((long)a.X) <= MaxWindowSide && Math.Abs((long)a.Y) <= MaxWindowSide;
            return sane ? a : null;
        }
        set
        {
            if (value is not { } a || a == Window)
            {
                return;
            }
            ReadOnlySpan<(string, int)> entries = [(X, a.X), (Y, a.Y), (Width, a.Width), (Height, a.Height)];
            if (_store is FilePreferenceStore file)
            {
                file.SetInts(entries);
                return;
            }
            foreach (var (key, v) in entries)
            {
                _store.SetInt(key, v);
            }
        }
    }

    public bool FullScreen
    {
        get => _store.GetInt(Full, 0) == 1;
        set => _store.SetInt(Full, value ? 1 : 0);
    }

    /// <summary>The music's volume in percent, 0 to 100 (default 100).</summary>
    public int MusicVolume
    {
        get => _store.GetInt(Volume, 100) is int v and >= 0 and <= 100 ? v : 100;
        set => _store.SetInt(Volume, Math.Clamp(value, 0, 100));
    }

    public FrameCap FrameCap
    {
        get => _store.GetInt(Cap, 0) is var v && Enum.IsDefined(typeof(FrameCap), v) ? (FrameCap)v : FrameCap.VSync;
        set => _store.SetInt(Cap, (int)value);
    }
}
