using System.Diagnostics;
using Korvale.Demo;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Device;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// The whole game in this process, wired as the executable wires it: the preference file in a
/// data folder of its own (or the in-memory store when that folder cannot be made), the real
/// desktop services, the game's scenes from the intro on, and a fixed 1/60 s frame. A test
/// breaks one thing (through the services' options, the files, or an object of the scene)
/// before it is used, then watches the log and the game's state. The game's controllers live in class-wide slots, so these tests
/// run in the one-at-a-time collection.
/// </summary>
public sealed class FaultGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly List<string> _log = new();
    private readonly bool _ownsFolder;

    /// <param name="folder">The data folder; null for a fresh temporary one, removed at the end.</param>
    /// <param name="services">Changes to the services' options (ads mode, remote settings, cache folder ...).</param>
    /// <param name="width">The virtual screen's width in pixels.</param>
    /// <param name="height">The virtual screen's height in pixels.</param>
    public FaultGame(
        string? folder = null,
        bool online = true,
        Func<DesktopServiceOptions, DesktopServiceOptions>? services = null,
        int width = 720,
        int height = 1280)
    {
        PlayerMovement.touchStart = false;
        PlayerMovement.playerDie = false;
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "korvale-faults-" + Guid.NewGuid().ToString("N")[..12]);
        World = new World(width, height, seed: 3) { RethrowFaults = true };
        World.Log.AddSink(line =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
        });

        if (DataFolders.EnsureCreated(Folder))
        {
            Prefs = new FilePreferenceStore(Path.Combine(Folder, "prefs.txt"), World.Log.Line);
        }
        else
        {
            World.Log.Line($"prefs: data folder {Folder} cannot be created; settings are kept in memory for this launch");
            Prefs = new MemoryPreferenceStore();
        }
        World.Services.Register(Prefs);

        var options = new DesktopServiceOptions
        {
            DataDir = Folder,
            CacheDir = Path.Combine(Folder, "cache"),
            PicturesDir = () => Path.Combine(Folder, "pictures"),
            PlayerName = "Ada",
            // As headless korvale runs: an answer worked out off the main thread comes on the next frame.
            Lockstep = true,
        };
        DesktopServices.Register(World, services?.Invoke(options) ?? options);
        Network = (DesktopNetwork)World.Services.Get<INetwork>();
        Network.Set(online);
        KorvaleGame.Register(World);
        World.StartScene(KorvaleGame.FirstScene);
    }

    public World World { get; }

    public string Folder { get; }

    public PreferenceStore Prefs { get; }

    public DesktopNetwork Network { get; }

    public DemoPilot? Pilot { get; private set; }

    public string[] Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    public GamePlay Play => GamePlay.instance!;

    public CanvasController Canvas => CanvasController.instance!;

    public bool InGame => World.ActiveScene?.name == KorvaleGame.GameScene;

    /// <summary>The run is live: the player has touched and has not crashed.</summary>
    public static bool RunIsLive => PlayerMovement.touchStart && !PlayerMovement.playerDie;

    /// <summary>The game-over screen is shown.</summary>
    public bool GameOverShown => InGame && Canvas._allScreens[3]._screen.enabled;

    /// <summary>Lines that contain the text.</summary>
    public string[] Lines(string containing) => Log.Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();

    public DemoPilot Fly(PilotSkill? skill = null) => Pilot ??= DemoPilot.Attach(World, skill ?? PilotSkill.Good);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the game seconds.</summary>
    public bool Until(Func<bool> condition, double gameSeconds = 300)
    {
        int frames = (int)Math.Ceiling(gameSeconds / Dt);
        for (int i = 0; i < frames && !condition(); i++)
        {
            World.Step(Dt);
        }
        return condition();
    }

    /// <summary>Steps with a short sleep per frame until the condition holds, for answers that come
    /// from another thread (a server); false after <paramref name="realMs"/> of real time.</summary>
    public bool UntilReal(Func<bool> condition, int realMs)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < realMs)
        {
            World.Step(Dt);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The pilot plays until it has started the given number of runs (play and replay presses).</summary>
    public bool PlayRuns(int runs, double gameSeconds = 900) => Until(() => Fly().RunsStarted >= runs, gameSeconds);

    public void Dispose()
    {
        World.Shutdown();
        PlayerMovement.touchStart = false;
        PlayerMovement.playerDie = false;
        if (_ownsFolder)
        {
            try
            {
                if (Directory.Exists(Folder))
                {
                    Directory.Delete(Folder, recursive: true);
                }
                else if (File.Exists(Folder))
                {
                    File.Delete(Folder);
                }
            }
            catch (IOException)
            {
                // Left for the system's temporary-folder cleaning.
            }
        }
    }
}
