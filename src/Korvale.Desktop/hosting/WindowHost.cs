using System.Numerics;
using System.Runtime.InteropServices;
using Korvale.Desktop.Audio;
using Korvale.Desktop.Capture;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using Korvale.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Korvale.Desktop;

/// <summary>
/// Runs a world in a raylib window: a resizable window titled "Korvale" showing the virtual
/// screen letterboxed, the left mouse button as finger 0, Esc as back (it never closes the
/// window), P and the window losing the focus as pause requests, F11 for borderless full screen,
/// Space or Enter, the arrows and M as taps on the buttons marked for them
/// (<see cref="KeyShortcuts"/>), the close button to quit, and the real frame time (at most
/// 0.1 s) into each frame. The button under the pointer is drawn shaded (<see cref="ButtonShade"/>).
/// With <see cref="DesktopSettings"/> the window opens where it was left and follows what the
/// settings ask (<see cref="WindowMemory"/>). Check <see cref="DisplayCheck"/> before creating one.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    public const string Title = "Korvale";
    public const float MaxFrameTime = 0.1f;

    private readonly MouseFinger _mouse = new();
    private readonly WindowPointer _pointer = new();
    private readonly WindowMemory? _memory;
    private readonly bool _ownsWindow;
    private Vector2? _firstMouse;
    private bool _mouseMoved;
    private bool _open;
    private bool _focused;

    public WindowHost(World world, Action<string> log, bool vsync = true, bool withAudio = true, DesktopSettings? settings = null)
    {
        World = world;
        _memory = settings == null ? null : new WindowMemory(settings);
        if (Raylib.IsWindowReady())
        {
            // A window left open by an earlier host (tests keep one for the whole run).
            Raylib.SetWindowSize(world.ScreenWidth, world.ScreenHeight);
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (vsync)
            {
                flags |= ConfigFlags.VSyncHint;
            }
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(world.ScreenWidth, world.ScreenHeight, Title);
            _ownsWindow = true;
            Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon(log);
        }
        _open = true;
        _focused = Raylib.IsWindowFocused();
        Raylib.SetWindowMinSize(Math.Max(1, world.ScreenWidth / 8), Math.Max(1, world.ScreenHeight / 8));
        PlaceOnMonitor(log);

        Renderer = new FrameRenderer(log);
        Presenter = new WindowPresenter(Renderer);
        Reader = new RaylibScreenReader(world, Presenter);
        world.Drawer = Presenter.Draw;
        world.Capture.Reader = Reader;
        if (withAudio)
        {
            Audio = new RaylibAudio(log);
            world.Audio = Audio;
        }
    }

    public World World { get; }

    /// <summary>Leave the window open on dispose for the next host (tests); the process closes it at exit.</summary>
    public bool KeepWindowOpen { get; set; }

    public FrameRenderer Renderer { get; }
    public WindowPresenter Presenter { get; }
    public RaylibScreenReader Reader { get; }
    public RaylibAudio? Audio { get; }

    public InputScript? Script { get; set; }

    /// <summary>Called before each frame with the number of the frame about to run.</summary>
    public Action<long>? BeforeFrame { get; set; }

    /// <summary>Whether the window's close button was pressed.</summary>
    /// <summary>When set, every frame advances the game by this time instead of the real frame
    /// time, so a scripted session plays the same in the window as headless.</summary>
    public float? FixedFrameTime { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose() || Lifetime.QuitRequested || Stop.IsRequested || Driver is { Done: true };

    /// <summary>Runs after each frame has been shown (pictures of chosen frames).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>When set, it runs the frames and mouse input is ignored; Esc goes to it.</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>The game's own quit (the main menu's question).</summary>
    public HostLifetime Lifetime { get; } = new();

    /// <summary>A signal's request to stop: <see cref="Run"/> ends after the current frame.</summary>
    public StopRequest Stop { get; init; } = new();

    /// <summary>Runs frames until the window closes, or until <paramref name="frames"/> have run.</summary>
    public void Run(long? frames = null)
    {
        long end = frames.HasValue ? World.Time.frameCount + frames.Value : long.MaxValue;
        while (World.Time.frameCount < end && !CloseRequested)
        {
            Step();
        }
    }

    /// <summary>One frame: keys, mouse, scripted input, then the world's frame (which draws and presents).</summary>
    public void Step()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (_memory != null)
            {
                _memory.ToggleFullScreen();
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
        _memory?.Update(Audio);
        if (Driver != null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                Driver.Back();
            }
            Driver.Step();
            AfterFrame?.Invoke();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            World.Input.PushBack();
        }
        // Another window taking the focus asks for a pause once, as P does; the game pauses only
        // a live run.
        bool focused = Raylib.IsWindowFocused();
        if (Raylib.IsKeyPressed(KeyboardKey.P) || (_focused && !focused))
        {
            World.Input.PushPause();
        }
        _focused = focused;
        var box = WindowPresenter.CurrentLetterbox(World);
        var window = Raylib.GetWindowPosition();
        var mouse = Raylib.GetMousePosition();
        var inWindow = _pointer.Update(window, mouse);
        _mouse.Update(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            inWindow, box, window, World.Input);
        if (!_mouse.IsDown && KeyboardShortcuts.Pressed() is var key and not ShortcutKey.None)
        {
            KeyShortcuts.Press(World, key);
        }
        long next = World.Time.frameCount + 1;
        Script?.Feed(World.Input, next);
        Renderer.Shade.At = Script != null ? Script.Hover : MouseHover(mouse, inWindow, box);
        BeforeFrame?.Invoke(next);
        float dt = FixedFrameTime ?? WholeMicroseconds(Raylib.GetFrameTime());
        if (!(dt > 0f))
        {
            dt = 1f / 60f;
        }
        World.Step(Math.Min(dt, MaxFrameTime));
        AfterFrame?.Invoke();
    }

    /// <summary>The pointer on the virtual screen for the hover shade: only once the mouse has
    /// moved in this window (a pointer left still over the window by chance, as on a virtual
    /// display, shades nothing) and while it is over the window.</summary>
    private Vector2? MouseHover(Vector2 mouse, Vector2 inWindow, Letterbox box)
    {
        _firstMouse ??= mouse;
        _mouseMoved |= mouse != _firstMouse.Value;
        if (!_mouseMoved || !Raylib.IsCursorOnScreen())
        {
            return null;
        }
        var p = box.ToVirtual(inWindow);
        return box.Contains(p) ? p : null;
    }

    /// <summary>A measured frame time to the whole microsecond: finer than any display needs, and
    /// a run's recording stores it in a byte or two.</summary>
    internal static float WholeMicroseconds(float seconds) => (float)(Math.Round(seconds * 1e6) / 1e6);

    /// <summary>Writes the virtual screen as PNG, encoded like the share image; the folder is
    /// created when missing. Throws on I/O failure.</summary>
    public void SaveScreenshot(string path)
    {
        var image = Reader.Read(0, 0, World.ScreenWidth, World.ScreenHeight);
        byte[] png = new SkiaImageEncoder().EncodePngRgb(image);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllBytes(path, png);
    }

    private static void SetIcon(Action<string> log)
    {
        try
        {
            const int size = 64;
            var rgba = IconPainter.Paint(size);
            fixed (byte* p = rgba)
            {
                var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetWindowIcon(image);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or ExternalException or InvalidOperationException)
        {
            log($"window: no icon ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Fits the window to the monitor's work area and centres it there
    /// (<see cref="WindowPlacement"/>).</summary>
    private void PlaceOnMonitor(Action<string> log)
    {
        int mon = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(mon);
        var monitor = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
        if (monitor.IsEmpty)
        {
            return;
        }
        if (_memory?.Settings.Window is { } stored)
        {
            monitor = MonitorOf(stored) ?? monitor;
        }
        var area = X11WorkArea.Query(log) is { } work && !monitor.Intersect(work).IsEmpty ? monitor.Intersect(work) : monitor;
        var place = _memory?.Restore(area) ?? WindowPlacement.Place(World.ScreenWidth, World.ScreenHeight, area);
        if (place.Width != World.ScreenWidth || place.Height != World.ScreenHeight)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
        }
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>The monitor most of a stored window lay on, or null when it is on none now.</summary>
    private static ScreenArea? MonitorOf(ScreenArea window)
    {
        ScreenArea? best = null;
        long most = 0;
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var m = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            var common = m.Intersect(window);
            if ((long)common.Width * common.Height > most)
            {
                most = (long)common.Width * common.Height;
                best = m;
            }
        }
        return best;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _mouse.Cancel(World.Input);
        _memory?.Store();
        World.Drawer = null;
        World.Capture.Reader = null;
        if (World.Audio == Audio)
        {
            World.Audio = null;
        }
        Audio?.Dispose();
        Presenter.Dispose();
        Renderer.Dispose();
        if (_ownsWindow && !KeepWindowOpen)
        {
            Raylib.CloseWindow();
        }
        _open = false;
    }
}
