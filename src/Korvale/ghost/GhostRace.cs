using System.Globalization;
using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Ghost;

/// <summary>
/// A race against a ghost: the choice the menu's ghost pill sets (kept under
/// <see cref="PreferenceKeys.ghostChoice"/>), the ghost it found (asked of the platform's
/// <see cref="IGhostSource"/> when the choice changes, when the game starts and after each run),
/// the ghost's track made from its recording a few hundred frames per game frame, and the ghost
/// drawn during a run. A run that races a ghost is played on the ghost's path (its seed), names
/// the ghost in its recording and is otherwise a run like any other: the ghost is a sprite
/// without a body, placed after each frame's physics from the run's clock, and nothing of the
/// run reads it. Without a ghost source (a replay, the server's verification) the race does
/// nothing and the pill is hidden.
/// </summary>
public sealed class GhostRace : Component
{
    /// <summary>Frames of the ghost's replay made per game frame while its track is being made.</summary>
    public const int FramesPerFrame = 200;

    /// <summary>The ghost's sprite is drawn under the player's trail (9) and sprite (10).</summary>
    public const int SortingOrder = 8;

    private IGhostSource? _source;
    private RunRecorder? _recorder;
    private GhostChoice _choice;
    private GhostOffer? _offer;
    private GhostTrackBuilder? _builder;
    private int _asked;
    private bool _looking;
    private bool _skipNext;
    private bool _clockStarted;
    private bool _told;
    private SpriteRenderer _renderer = null!;
    private Action<FramePhase>? _chained;

    /// <summary>The ghost's sprite in the world (inactive while no ghost is shown).</summary>
    public SceneObject GhostObject { get; private set; } = null!;

    /// <summary>Ghosts can be had here: a source is registered.</summary>
    public bool Offered => _source != null;

    public GhostChoice Choice => _choice;

    /// <summary>The last answer for the current choice, or null while none came.</summary>
    public GhostOffer? Offer => _offer;

    /// <summary>The name of the ghost the current run races, or null.</summary>
    public string? Racing { get; private set; }

    /// <summary>The track of the ghost the current run races, or null.</summary>
    public GhostTrack? RaceTrack { get; private set; }

    /// <summary>The chosen ghost has been asked for and its answer has not come yet (the pill says LOADING).</summary>
    public bool Looking => _looking;

    /// <summary>The found ghost's track is made (or found impossible).</summary>
    public bool Ready => _builder?.Done ?? false;

    /// <summary>The run clock the ghost was last placed at.</summary>
    public float PlacedClock { get; private set; }

    protected override void OnCreate()
    {
        world.Services.Register(this);
        _source = world.Services.Find<IGhostSource>();
        _recorder = world.Services.Find<RunRecorder>();
        int stored = world.Services.Find<PreferenceStore>()?.GetInt(PreferenceKeys.ghostChoice, 0) ?? 0;
        _choice = _source != null && Enum.IsDefined((GhostChoice)stored) ? (GhostChoice)stored : GhostChoice.Off;
        GhostObject = sceneObject.AddChild("Ghost");
        _renderer = GhostObject.AddComponent<SpriteRenderer>();
        _renderer.sortingOrder = SortingOrder;
        GhostObject.SetActive(false);
        _chained = world.PhaseEnded;
        world.PhaseEnded = PhaseEnded;
        if (_recorder != null)
        {
            _recorder.Moment += OnMoment;
        }
    }

    protected override void OnFirstFrame() => Ask();

    protected override void OnDestroy()
    {
        if (_recorder != null)
        {
            _recorder.Moment -= OnMoment;
        }
        if (world.PhaseEnded == PhaseEnded)
        {
            world.PhaseEnded = _chained;
        }
    }

    protected override void OnFrame()
    {
        if (_builder is { Done: false } b && b.Advance(FramesPerFrame))
        {
            Built(b);
        }
    }

    /// <summary>The pill: Off, then My best, then Above me, then Off again; the choice is stored.</summary>
    public void Cycle()
    {
        if (_source == null)
        {
            return;
        }
        _choice = (GhostChoice)(((int)_choice + 1) % 3);
        this.Prefs().SetInt(PreferenceKeys.ghostChoice, (int)_choice);
        this.Log("ghost: the menu's choice is " + Named(_choice));
        Ask();
    }

    /// <summary>Asks the source for the chosen ghost again (a run was kept: the best may be new).</summary>
    public void LookAgain() => Ask();

    /// <summary>The next run races no ghost whatever the choice (a run on a path of its own
    /// kind, such as a day's path).</summary>
    public void SkipNextRun() => _skipNext = true;

    /// <summary>What the pill says.</summary>
    public string PillText
    {
        get
        {
            string what = _choice == GhostChoice.MyBest ? "MY BEST" : "ABOVE ME";
            if (_choice == GhostChoice.Off)
            {
                return "GHOST: OFF";
            }
            if (_looking || _offer == null || (_offer.Recording != null && _builder is { Done: false }))
            {
                return what + ": LOADING";
            }
            if (_offer.Unavailable)
            {
                return what + ": UNAVAILABLE";
            }
            if (_offer.Recording == null)
            {
                return what + ": NONE YET";
            }
            return _builder?.Track == null ? what + ": CANNOT PLAY" : "GHOST: " + what;
        }
    }

    /// <summary>As a run begins (from <see cref="GamePlay.startGamePlay"/>): the seed of the ghost
    /// it races, or null when it races none. A track not made yet is made now.</summary>
    public int? TakeSeed()
    {
        Racing = null;
        RaceTrack = null;
        _clockStarted = false;
        PlacedClock = 0;
        GhostObject.SetActive(false);
        if (_skipNext)
        {
            _skipNext = false;
            return null;
        }
        if (_choice == GhostChoice.Off || _offer?.Recording is not { } recording || _builder == null)
        {
            return null;
        }
        if (!_builder.Done)
        {
            _builder.Finish();
            Built(_builder);
        }
        if (_builder.Track is not { } track)
        {
            return null;
        }
        int seed = recording.Start.Seed;
        if (world.Services.Find<IGhostSeeds>() is { } seeds)
        {
            int given = seeds.NextSeed(_offer.Name, seed);
            if (given != seed)
            {
                this.Log("ghost: the leaderboard gave this run another path than the ghost's; it races no ghost");
                return given;
            }
        }
        Racing = _offer.Name;
        RaceTrack = track;
        this.Log(string.Create(CultureInfo.InvariantCulture, $"ghost: the run races {Racing} ({recording.Outcome.Score} points)"));
        return seed;
    }

    private void Ask()
    {
        int asked = ++_asked;
        if (_source == null || _choice == GhostChoice.Off)
        {
            _looking = false;
            return;
        }
        _looking = true;
        var choice = _choice;
        _source.Find(choice, offer =>
        {
            if (asked != _asked || IsDestroyed)
            {
                return;
            }
            _looking = false;
            Take(offer);
        });
    }

    private void Take(GhostOffer offer)
    {
        var old = _offer;
        _offer = offer;
        if (offer.Recording is not { } rec)
        {
            _builder = null;
            return;
        }
        if (old?.Recording is { } was && _builder != null && old.Name == offer.Name && SameRun(was, rec))
        {
            return;
        }
        _builder = GhostTrackBuilder.Start(rec);
        if (_builder.Done)
        {
            Built(_builder);
        }
    }

    private static bool SameRun(RunRecording a, RunRecording b) =>
        a.Start.Seed == b.Start.Seed && a.FrameCount == b.FrameCount && a.Outcome.Score == b.Outcome.Score && a.Start.Time == b.Start.Time;

    private void Built(GhostTrackBuilder b)
    {
        if (b.Problem != null && !_told)
        {
            this.Log("ghost: no ghost to race: " + b.Problem);
        }
        _told = b.Problem != null;
    }

    private void OnMoment(RunMomentNote note)
    {
        if (note.Kind == RunMoment.End)
        {
            // A new best, or new ranks online: the ghost is looked for again.
            Ask();
        }
    }

    private void PhaseEnded(FramePhase phase)
    {
        _chained?.Invoke(phase);
        if (phase == FramePhase.Physics)
        {
            Place();
        }
    }

    /// <summary>Puts the ghost where its run was at the same time alive as this run.</summary>
    private void Place()
    {
        if (RaceTrack is not { } track || IsDestroyed)
        {
            return;
        }
        if (GamePlay.instance?.TempPlayer is not { IsDestroyed: false } player || Timer_Score.instance is not { } clock)
        {
            GhostObject.SetActive(false);
            return;
        }
        _clockStarted |= clock.timerGoing;
        float c = _clockStarted ? clock.elapsedTime : 0f;
        PlacedClock = c;
        if (!track.TryPlace(c, out var at, out byte alpha) || alpha == 0)
        {
            GhostObject.SetActive(false);
            return;
        }
        _renderer.sprite = player.GetComponent<SpriteRenderer>()?.sprite;
        _renderer.color = new Color32(255, 255, 255, alpha);
        GhostObject.transform.position = new Vector3(at.X, at.Y, 0);
        GhostObject.SetActive(true);
    }

    public static string Named(GhostChoice c) => c switch
    {
        GhostChoice.MyBest => "my best",
        GhostChoice.AboveMe => "above me",
        _ => "off",
    };
}
