using System.Runtime.InteropServices;
using Korvale.Desktop.Audio;
using Korvale.Desktop.Capture;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Korvale.Desktop;

/// <summary>
/// Runs a world in a raylib window: a resizable window titled "Korvale" showing the virtual
/// screen letterboxed, the left mouse button as finger 0, Esc as back (it never closes the
/// window), P and the window losing the focus as pause requests, F11 for borderless full screen, the close button to quit, and the real frame time
/// (at most 0.1 s) into each frame. Check <see cref="DisplayCheck"/> before creating one.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    public const string Title = "Korvale";
    public const float MaxFrameTime = 0.1f;

    private readonly MouseFinger _mouse = new();
    private readonly WindowPointer _pointer = new();
    private readonly bool _ownsWindow;
    private bool _open;
    private bool _focused;

    public WindowHost(World world, Action<string> log, bool vsync = true, bool withAudio = true)
    {
        World = world;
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
            Raylib.ToggleBorderlessWindowed();
        }
        if (Driver != null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                Driver.Back();
            }
            Driver.Step();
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
        _mouse.Update(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            _pointer.Update(window, Raylib.GetMousePosition()), box, window, World.Input);
        long next = World.Time.frameCount + 1;
        Script?.Feed(World.Input, next);
        BeforeFrame?.Invoke(next);
        float dt = FixedFrameTime ?? WholeMicroseconds(Raylib.GetFrameTime());
        if (!(dt > 0f))
        {
            dt = 1f / 60f;
        }
        World.Step(Math.Min(dt, MaxFrameTime));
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
        var area = X11WorkArea.Query(log) is { } work && !monitor.Intersect(work).IsEmpty ? monitor.Intersect(work) : monitor;
        var place = WindowPlacement.Place(World.ScreenWidth, World.ScreenHeight, area);
        if (place.Width != World.ScreenWidth || place.Height != World.ScreenHeight)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
        }
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _mouse.Cancel(World.Input);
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
