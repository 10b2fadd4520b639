using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.Scoring;
using Korvale.UI;

namespace Korvale.Recording.Replay;

/// <summary>
/// Plays a recorded run again through the game's own code in a fresh world: the game starts as
/// usual, the run begins from the menu with the recorded seed, theme and clock, and every frame
/// gets its recorded time, raw input and outside answers (the services answer only as recorded).
/// After each frame the run's state is checked against the recording, so a replay that parts
/// from it says on which frame. A host calls <see cref="Step"/> once per frame it shows (or as
/// fast as it can, to verify) until <see cref="Finished"/>.
/// </summary>
public sealed class RunReplay
{
    /// <summary>Frames the fresh game gets before the run begins.</summary>
    private const int WarmUpFrames = 3;

    private readonly World _world;
    private readonly RunRecording _rec;
    private readonly MemoryPreferenceStore _prefs;
    private readonly ScriptedNetwork _network;
    private readonly ScriptedAdvertising _ads;
    private readonly RunRecorder _recorder;
    private readonly List<RecordedAnswer> _inPhase = new();
    private ReplayOverlay? _overlay;
    private int _warmUp;
    private int _next = -1;
    private int _pointer;
    private int _back;
    private int _pause;
    private int _answer;
    private int? _parts;
    private string? _difference;

    private RunReplay(World world, RunRecording rec, string gameVersion)
    {
        _world = world;
        _rec = rec;
        _prefs = new MemoryPreferenceStore(new Dictionary<string, int>
        {
            [PreferenceKeys.themeCounter] = rec.Start.Theme,
            [PreferenceKeys.adloaded] = rec.Start.AdLoaded,
        });
        _network = new ScriptedNetwork(rec.Start.NetworkReachable);
        _ads = new ScriptedAdvertising(() => _recorder?.Frame ?? -1);
        var s = world.Services;
        s.Register<PreferenceStore>(_prefs);
        s.Register<INetwork>(_network);
        s.Register<IAdvertising>(_ads);
        s.Register<IDevice>(new ReplayDevice(gameVersion));
        s.Register<IGameServices>(new ReplayGameServices(world));
        s.Register<IAppEvents>(new ReplayAppEvents(world));
        s.Register<IRemoteConfig>(new ReplayRemoteConfig(world));
        s.Register<IRunSeeds>(new ReplaySeeds(rec.Start.Seed));
        KorvaleGame.Register(world);
        _recorder = s.Get<RunRecorder>();
        foreach (var a in rec.Answers)
        {
            if (a.InCall && IsAdvertising(a.Kind))
            {
                _ads.Queue(a);
            }
        }
        world.PhaseEnded = DeliverInPhase;
    }

    public RunRecording Recording => _rec;

    /// <summary>The run's frame played last (-1 while the game warms up).</summary>
    public int Frame => _next - 1;

    public bool Finished { get; private set; }

    /// <summary>What the replay found, once finished.</summary>
    public ReplayVerdict? Verdict { get; private set; }

    /// <summary>Sets a world up to replay a recording: registers the replay's services and the
    /// game, and starts the game's scene. The world must be new, with the recording's screen
    /// size; give the game's version (a recording of another version must be refused before).</summary>
    public static RunReplay Start(World world, RunRecording recording, string gameVersion)
    {
        string? problem = RecordingCheck.Problem(recording);
        if (problem != null)
        {
            throw new ArgumentException("the recording cannot be replayed: " + problem, nameof(recording));
        }
        var replay = new RunReplay(world, recording, gameVersion);
        replay._overlay = ReplayOverlay.Create(world);
        replay._overlay.Set(recording.Start.OverlayOpen);
        world.StartScene(KorvaleGame.GameScene);
        return replay;
    }

    /// <summary>Plays one frame: a warm-up frame of the game, or the run's next frame.</summary>
    public void Step()
    {
        if (Finished)
        {
            return;
        }
        if (_warmUp < WarmUpFrames)
        {
            _warmUp++;
            _world.Step(1f / 60f);
            return;
        }
        if (_next < 0)
        {
            BeginRun();
        }
        else
        {
            FeedFrame(_next);
            _world.Step(_rec.FrameTimes[_next]);
        }
        Check(_next);
        _next++;
        if (!Finished && _next >= _rec.FrameCount)
        {
            Conclude(_rec.FrameCount - 1, _recorder.Last == null ? "the run did not end where the recording does" : null);
        }
    }

    /// <summary>Plays the whole recording as fast as possible.</summary>
    public ReplayVerdict Run()
    {
        while (!Finished)
        {
            Step();
        }
        return Verdict!;
    }

    private void BeginRun()
    {
        _next = 0;
        var s = _rec.Start;
        _world.Post(() =>
        {
            _world.Time.Resume(s.Time, s.Frame);
            _prefs.SetInt(PreferenceKeys.adloaded, s.AdLoaded);
            _network.IsReachable = s.NetworkReachable;
            var menu = MainMenu.mainMenuInstance;
            if (menu == null || GamePlay.instance == null)
            {
                return;
            }
            CanvasController.instance!.themeCounter = s.Theme;
            menu.OnGamePlay();
        });
        TakeAnswers(0);
        _world.Step(_rec.FrameTimes[0]);
    }

    private void FeedFrame(int frame)
    {
        while (_pointer < _rec.Pointers.Length && _rec.Pointers[_pointer].Frame == frame)
        {
            _world.Input.Push(RecordingCheck.ToEvent(_rec.Pointers[_pointer++]));
        }
        if (_back < _rec.BackPresses.Length && _rec.BackPresses[_back] == frame)
        {
            _back++;
            _world.Input.PushBack();
        }
        if (_pause < _rec.PauseRequests.Length && _rec.PauseRequests[_pause] == frame)
        {
            _pause++;
            _world.Input.PushPause();
        }
        TakeAnswers(frame);
    }

    /// <summary>Takes the frame's answers: the network's at once, the rest to be handed in where
    /// in the frame they came.</summary>
    private void TakeAnswers(int frame)
    {
        while (_answer < _rec.Answers.Length && _rec.Answers[_answer].Frame <= frame)
        {
            var a = _rec.Answers[_answer++];
            if (a.Kind == AnswerKind.NetworkChanged)
            {
                _network.IsReachable = a.Code == 1;
            }
            else if (IsWindow(a.Kind))
            {
                if (a.Phase == FramePhase.Posted)
                {
                    SetWindow(a);
                }
                else
                {
                    _inPhase.Add(a);
                }
            }
            else if (!a.InCall && a.Phase == FramePhase.Posted)
            {
                _world.Post(() => _ads.Deliver(a));
            }
            else if (!a.InCall)
            {
                _inPhase.Add(a);
            }
        }
    }

    /// <summary>Answers that came from a service's own work in a part of the frame are handed in
    /// as that part ends; an overlay or a message window is put as it was seen when the next part
    /// began. Both in the order they were recorded.</summary>
    private void DeliverInPhase(FramePhase ended)
    {
        var begun = ended == FramePhase.Cleanup ? FramePhase.Between : ended + 1;
        for (int i = 0; i < _inPhase.Count; i++)
        {
            var a = _inPhase[i];
            bool window = IsWindow(a.Kind);
            if ((window && a.Phase == begun) || (!window && a.Phase == ended))
            {
                _inPhase.RemoveAt(i--);
                if (window)
                {
                    SetWindow(a);
                }
                else
                {
                    _ads.Deliver(a);
                }
            }
        }
    }

    private static bool IsAdvertising(AnswerKind kind) => kind is not AnswerKind.NetworkChanged && !IsWindow(kind);

    private static bool IsWindow(AnswerKind kind) => kind is AnswerKind.OverlayChanged or AnswerKind.MessageChanged;

    private void SetWindow(RecordedAnswer a)
    {
        if (a.Kind == AnswerKind.OverlayChanged)
        {
            _overlay!.Put(a.Code);
        }
        else
        {
            SetMessage(a.Code);
        }
    }

    /// <summary>Puts one of the game's message windows as the recording saw it.</summary>
    private void SetMessage(int code)
    {
        var windows = RunRecorder.MessageWindows(_world).ToList();
        int k = code & MessageWindowState.NumberMask;
        if (k < windows.Count && windows[k] is { } window)
        {
            MessageWindowState.Apply(window, code & ~MessageWindowState.NumberMask);
        }
    }

    private void Check(int frame)
    {
        if (_recorder.Last != null && frame < _rec.FrameCount - 1)
        {
            Conclude(frame, "the run ended earlier than recorded");
            return;
        }
        if (!_recorder.Recording && _recorder.Last == null)
        {
            Conclude(frame, "the run is not going on");
            return;
        }
        if (_parts == null && GamePlay.instance is { } gp && RunFingerprint.Of(gp) != _rec.Checks[frame])
        {
            _parts = frame;
            _difference = "the run's state differs from the recording";
        }
    }

    private void Conclude(int frame, string? problem)
    {
        Finished = true;
        var computed = _recorder.Last?.Outcome ?? new RunOutcome(Timer_Score.instance?.myScore ?? 0, [], []);
        if (problem != null && _parts == null)
        {
            _parts = frame;
            _difference = problem;
        }
        else if (_parts == null && !computed.SameAs(_rec.Outcome))
        {
            _parts = frame;
            _difference = computed.Score != _rec.Outcome.Score
                ? $"the score is {computed.Score}, not the recorded {_rec.Outcome.Score}"
                : "the crashes, revives, pauses or resumes are not on the recorded frames";
        }
        Verdict = new ReplayVerdict(computed, _parts, _difference);
    }
}
