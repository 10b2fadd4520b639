using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.Tests.Game.Fakes;
using Korvale.UI;

namespace Korvale.Tests.Game;

/// <summary>
/// The game scene in a headless world with scripted services, driven frame by frame at a
/// fixed frame time. Dispose ends the world, which frees the controllers' class-wide slots.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameHarness(bool online = false, IReadOnlyDictionary<string, int>? prefs = null, int width = 720, int height = 1280, int seed = 1,
        Action<World>? services = null)
    {
        // The run flags are class-wide and start false with the process; a previous test's
        // world may have left them set.
        PlayerMovement.touchStart = false;
        PlayerMovement.playerDie = false;
        World = new World(width, height, seed) { RethrowFaults = true };
        World.Log.AddSink(Log.Add);
        Prefs = new MemoryPreferenceStore(prefs);
        Network.IsReachable = online;
        Games = new FakeGameServices(World);
        var s = World.Services;
        s.Register<PreferenceStore>(Prefs);
        s.Register<INetwork>(Network);
        s.Register<IDevice>(Device);
        s.Register<IGameServices>(Games);
        s.Register<IAdvertising>(Ads);
        s.Register<IAppEvents>(AppEvents);
        s.Register<IRemoteConfig>(Config);
        s.Register<IReviewService>(Review);
        s.Register<IShareSheet>(Share);
        s.Register<IImageEncoder>(Share);
        s.Register<IFileWriter>(Share);
        services?.Invoke(World);
        KorvaleGame.Register(World);
        World.StartScene(KorvaleGame.GameScene);
    }

    public World World { get; }
    public List<string> Log { get; } = new();
    public MemoryPreferenceStore Prefs { get; }
    public FakeNetwork Network { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeGameServices Games { get; }
    public FakeAdvertising Ads { get; } = new();
    public FakeAppEvents AppEvents { get; } = new();
    public FakeRemoteConfig Config { get; } = new();
    public FakeReviewService Review { get; } = new();
    public FakeShareSheet Share { get; } = new();

    public GamePlay Play => GamePlay.instance!;
    public CanvasController Canvas => CanvasController.instance!;
    public MainMenu Menu => MainMenu.mainMenuInstance!;
    public Scoring.Timer_Score Clock => Scoring.Timer_Score.instance!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Step(Dt);
        }
    }

    public void Seconds(double s) => Frames((int)Math.Ceiling(s / Dt - 1e-6));

    public bool Until(Func<bool> condition, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            World.Step(Dt);
        }
        return condition();
    }

    /// <summary>Centre of a widget in screen pixels.</summary>
    public static Vector2 CentreOf(RectTransform r)
    {
        var (min, max) = r.OutputCorners();
        return (min + max) / 2f;
    }

    /// <summary>Presses and releases a button with the finger (two frames).</summary>
    public void Click(Button b)
    {
        var at = CentreOf(b.rectTransform);
        World.Input.Push(new PointerEvent(0, PointerEventKind.Down, at));
        World.Step(Dt);
        World.Input.Push(new PointerEvent(0, PointerEventKind.Up, at));
        World.Step(Dt);
    }

    /// <summary>Waits for the menu to take input, presses play and waits for the player copy.</summary>
    public void StartRunFromMenu()
    {
        Assert.True(Until(() => Menu.GamePlayBtn.interactable), "the menu never became usable");
        Click(Menu.GamePlayBtn);
        Assert.True(Until(() => PlayerMovement.instance is { IsDestroyed: false } && Play.TempPlayer != null));
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Finger(PointerEventKind kind, Vector2 pixel) => World.Input.Push(new PointerEvent(0, kind, pixel));

    /// <summary>Taps the player (making the run live); two frames.</summary>
    public void TouchPlayer()
    {
        var at = ScreenOf(Play.TempPlayer!.transform.position);
        Finger(PointerEventKind.Down, at);
        World.Step(Dt);
        Finger(PointerEventKind.Up, at);
        World.Step(Dt);
    }

    public void Dispose() => World.Shutdown();
}
