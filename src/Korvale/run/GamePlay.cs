using System.Collections;
using System.Numerics;
using Korvale.Daily;
using Korvale.Engine;
using Korvale.Ghost;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Scoring;
using Korvale.UI;

namespace Korvale.Run;

/// <summary>
/// The controller of a run: lays and scrolls the path, recycles the background strips, creates
/// the player copy, and turns a crash into a revive or the game over. The path operations are
/// in GamePlay.Path.cs, the crash, game-over and revive operations in GamePlay.Crash.cs, the
/// pause in GamePlay.Pause.cs.
/// </summary>
public sealed partial class GamePlay : Component
{
    public static GamePlay? instance;

    /// <summary>Game-over sequences completed since the controller was created.</summary>
    public static int reviewCount;

    public Button yesButtonAd = null!;
    internal int random;
    internal int childCounter;
    internal int parentTransformLimit = 10;
    internal int audio;
    public List<SceneObject> rightPoolObject = new();
    public List<SceneObject> leftPoolObject = new();
    public List<SceneObject> centrePoolObject = new();
    public List<SceneObject> point2 = new();
    public List<SceneObject> point4 = new();
    internal float currentYPos;
    internal Vector3 currentPos;
    public Transform pathParentTransform = null!;
    public SceneObject player = null!;
    internal SceneObject? tempPlayer;
    public float pathSpeed = 1.0f;
    public float pathSpeedPlayerOut;
    public SceneObject path = null!;
    public SceneObject bg = null!;
    public SceneObject swipe = null!;
    public TextLabel AdHeadText = null!;
    public SceneObject TapToPlay = null!;
    public SceneObject gameOver = null!;
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1.0f;
    internal Vector3 originalPos;
    internal int tempcounter;
    public Image[] adImg = new Image[4];
    public SceneObject AdWindow = null!;
    public UIScriptableObjects[] UI = Array.Empty<UIScriptableObjects>();
    public SceneObject? reSpawnPlayer;
    public bool isAdWatched;
    public bool isWaiting;

    /// <summary>The run's own random numbers: the path's pieces and the crash's shake. Each run
    /// draws a fresh seed, so that a run can be replayed alone from its recording.</summary>
    private readonly RandomSource runRandom = new(0);

    /// <summary>The seed of the run's own random numbers.</summary>
    public int RunSeed { get; private set; }

    /// <summary>The UTC day whose daily path the run plays, 0 for a path of its own.</summary>
    public int RunDay { get; private set; }
    public bool isLowerOut;
    public bool isUpperOut;

    /// <summary>The live player copy (for tools and tests).</summary>
    public SceneObject? TempPlayer => tempPlayer;

    protected override void OnCreate()
    {
        reviewCount = 0;
        gameOver.SetActive(false);
        TapToPlay.SetActive(false);
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        camTransform ??= transform;
    }

    /// <summary>Begins a run: lays the path and, 0.02 s later, creates the player.</summary>
    public void startGamePlay()
    {
        // A new run: nobody is touching and nobody has crashed, whatever the last run left.
        PlayerMovement.touchStart = false;
        PlayerMovement.playerDie = false;
        IsPaused = false;
        childCounter = 0;
        parentTransformLimit = 10;
        isAdWatched = false;
        tempcounter = 3;
        bg.SetActive(true);
        MainMenu.mainMenuInstance!.ResetBackGround();
        pathSpeed = 1.0f;
        pathSpeedPlayerOut = 0;
        random = 0;
        currentYPos = -6.4f;
        pathParentTransform.position = Vector3.Zero;
        int day = world.Services.Find<DailyRuns>()?.Take() ?? 0;
        // A run racing a ghost is played on the ghost's path; a run on a day's path races none.
        var race = world.Services.Find<GhostRace>();
        if (day != 0)
        {
            race?.SkipNextRun();
        }
        int? ghostSeed = race?.TakeSeed();
        int seed = day != 0 ? DailyPath.Seed(day) : ghostSeed ?? world.Services.Find<IRunSeeds>()?.NextSeed() ?? OwnSeed();
        runRandom.Reseed(seed);
        RunSeed = seed;
        RunDay = day;
        if (day != 0)
        {
            // Before the recording begins, so that the platform follows the run from its start.
            world.Services.Find<IDailyChallenge>()?.RunBegins(day);
        }
        world.Services.Find<RunRecorder>()?.Begin(this, seed, CanvasController.instance!.themeCounter, day, race?.Racing ?? "");
        LoadPathOnStart();
        StartSequence("CreatePlayer", CreatePlayer());
        originalPos = camTransform!.localPosition;
        path.SetActive(true);
        swipe.SetActive(true);
    }

    protected override void OnFrame()
    {
        PauseKeys();
        if (PlayerMovement.touchStart && !PlayerMovement.playerDie)
        {
            MovePath();
        }
        if (isWaiting)
        {
            isWaiting = false;
            ReSpawnPlayer();
        }
    }

    /// <summary>A seed of the run's own, drawn from the game's random numbers: never a day's
    /// seed, so that a run off the daily path can never be taken for one on it.</summary>
    private int OwnSeed()
    {
        int seed;
        do
        {
            seed = world.Random.Range(int.MinValue, int.MaxValue);
        }
        while (DailyPath.IsDaySeed(seed));
        return seed;
    }

    private IEnumerator CreatePlayer()
    {
        yield return CreatePlayerWait;
        var copy = world.Spawn(player, new Vector3(0, -4.3f, 0));
        PaintPlayer(copy);
        tempPlayer = copy;
        PlayerMovement.instance!.PlayerData();
        this.Log("run ready for the first touch");
    }

    private static readonly Wait CreatePlayerWait = Wait.Seconds(0.02f);

    /// <summary>Gives a player copy the sprite of the stored theme.</summary>
    private void PaintPlayer(SceneObject copy)
    {
        var cc = CanvasController.instance!;
        int theme = this.Prefs().GetInt(PreferenceKeys.themeCounter, cc.themeCounter);
        copy.GetComponent<SpriteRenderer>()!.sprite = cc.UI[theme - 1].Player;
    }
}
