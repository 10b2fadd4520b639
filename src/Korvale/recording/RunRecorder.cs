using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;

namespace Korvale.Recording;

/// <summary>
/// Records every run of a world, from the frame it began in to the frame its game over began in
/// (or the frame a paused run was left for the menu),
/// and hands each finished recording to the registered <see cref="IRunArchive"/>. It watches the
/// frame loop (each frame's time and raw input), and the advertising and network services answer
/// through it (<see cref="Install"/> wraps them). A run left unfinished (the world shut down, a
/// scene loaded) is dropped.
/// </summary>
public sealed class RunRecorder : IFrameObserver
{
    private readonly World _world;
    private readonly ChunkedLog<float> _frameTimes = new();
    private readonly ChunkedLog<RecordedPointer> _pointers = new();
    private readonly List<int> _backPresses = new();
    private readonly List<int> _pauseRequests = new();
    private readonly List<RecordedAnswer> _answers = new();
    private readonly ChunkedLog<byte> _checks = new();
    private readonly List<int> _crashes = new();
    private readonly List<int> _revives = new();
    private readonly List<int> _pauses = new();
    private readonly List<int> _resumes = new();
    private GamePlay? _run;
    private RunStart? _start;
    private int? _endScore;
    private bool _overlayOpen;
    private SceneObject? _overlay;
    private readonly int[] _messageState = new int[3];
    private readonly List<SceneObject?> _windows = new();
    private int _inCall;

    private RunRecorder(World world) => _world = world;

    /// <summary>The last finished recording, or null.</summary>
    public RunRecording? Last { get; private set; }

    /// <summary>A run is being recorded.</summary>
    public bool Recording => _run != null;

    /// <summary>Raised at each moment of the run being recorded as it happens, on the main thread,
    /// after the recording has noted it (a leaderboard that times runs listens).</summary>
    public event Action<RunMomentNote>? Moment;

    /// <summary>The frame of the run being recorded (0 is the frame it began in).</summary>
    public int Frame => _start == null ? -1 : (int)(_world.Time.frameCount - _start.Frame);

    /// <summary>Makes a world record its runs: wraps its advertising and network services (so
    /// register those first) and watches its frames.</summary>
    public static RunRecorder Install(World world)
    {
        var recorder = new RunRecorder(world);
        var s = world.Services;
        if (s.Find<IAdvertising>() is { } ads)
        {
            s.Register<IAdvertising>(new RecordingAdvertising(ads, recorder));
        }
        if (s.Find<INetwork>() is { } network)
        {
            s.Register<INetwork>(new RecordingNetwork(network, recorder));
        }
        s.Register(recorder);
        world.Observer = recorder;
        return recorder;
    }

    /// <summary>A run begins in this frame, with its own seed, in a theme, on a day's daily
    /// path (<paramref name="day"/>, 0 for a path of its own), racing the ghost named (empty for
    /// none).</summary>
    public void Begin(GamePlay run, int seed, int theme, int day = 0, string ghost = "")
    {
        Clear();
        _run = run;
        _overlay = (DismissibleOverlays.FindOpen(_world) as Component)?.sceneObject;
        _overlayOpen = _overlay != null;
        _start = new RunStart
        {
            ScreenWidth = _world.ScreenWidth,
            ScreenHeight = _world.ScreenHeight,
            Theme = theme,
            Seed = seed,
            Time = _world.Time.time,
            Frame = _world.Time.frameCount,
            AdLoaded = _world.Services.Find<PreferenceStore>()?.GetInt(Scoring.PreferenceKeys.adloaded, 0) ?? 0,
            NetworkReachable = _world.Services.Find<INetwork>() is RecordingNetwork n ? n.Peek() : _world.Services.Find<INetwork>()?.IsReachable ?? false,
            OverlayOpen = _overlayOpen,
            Day = day,
            Ghost = ghost,
        };
        _frameTimes.Add(_world.Time.deltaTime);
        // Events the frame's input held over (a press queued with the release that began the run)
        // come first in the next frame, before anything queued since.
        var heldOver = _world.Input.HeldOver;
        for (int i = 0; i < heldOver.Count; i++)
        {
            var e = heldOver[i];
            _pointers.Add(new RecordedPointer(1, e.kind, e.fingerId, e.position.X, e.position.Y));
        }
        Array.Clear(_messageState);
        _windows.Clear();
        _windows.AddRange(MessageWindows(_world));
        NoteWindows(0, FramePhase.Ui);
        Tell(RunMoment.Start);
    }

    /// <summary>The player hit the path's edge in this frame.</summary>
    public void Crash()
    {
        if (Recording && _endScore == null)
        {
            _crashes.Add(Frame);
            Tell(RunMoment.Crash);
        }
    }

    /// <summary>A revive was granted in this frame.</summary>
    public void Revive()
    {
        if (Recording && _endScore == null)
        {
            _revives.Add(Frame);
            Tell(RunMoment.Revive);
        }
    }

    /// <summary>The live run was paused in this frame.</summary>
    public void Pause()
    {
        if (Recording && _endScore == null)
        {
            _pauses.Add(Frame);
            Tell(RunMoment.Pause);
        }
    }

    /// <summary>The paused run became live again in this frame.</summary>
    public void Resume()
    {
        if (Recording && _endScore == null)
        {
            _resumes.Add(Frame);
            Tell(RunMoment.Resume);
        }
    }

    /// <summary>The run's game over began in this frame, with this score; the recording is
    /// finished when the frame ends.</summary>
    public void End(int score)
    {
        if (Recording && _endScore == null)
        {
            _endScore = score;
            Tell(RunMoment.End, score);
        }
    }

    private void Tell(RunMoment kind, int score = 0) => Moment?.Invoke(new RunMomentNote(kind, Frame, _start!.Seed, score));

    /// <summary>An answer from outside reached the game (called by the wrapped services).</summary>
    internal void Answer(AnswerKind kind, int code)
    {
        if (Recording && _endScore == null)
        {
            _answers.Add(new RecordedAnswer(Frame, kind, code, _world.Phase, InCall: _inCall > 0));
        }
    }

    /// <summary>The game's call to a service begins (answers given inside it are in-call).</summary>
    internal void EnterCall() => _inCall++;

    internal void LeaveCall() => _inCall--;

    public void OnInputSampled(IReadOnlyList<PointerEvent> pushed, bool backPressed, bool pausePressed)
    {
        if (!Recording || _endScore != null)
        {
            return;
        }
        int frame = Frame;
        _frameTimes.Add(_world.Time.deltaTime);
        for (int i = 0; i < pushed.Count; i++)
        {
            var e = pushed[i];
            _pointers.Add(new RecordedPointer(frame, e.kind, e.fingerId, e.position.X, e.position.Y));
        }
        if (backPressed)
        {
            _backPresses.Add(frame);
        }
        if (pausePressed)
        {
            _pauseRequests.Add(frame);
        }
        NoteWindows(frame, FramePhase.Ui);
    }

    /// <summary>As the frame's steps begin, an overlay or a message window may have opened or
    /// closed in the frame's touches (a tap on the overlay's backdrop), and the steps read them
    /// (the player's steering, the back press). The game reads them nowhere else but in the
    /// touches, so a change in a later part of the frame is seen as the next frame's input is
    /// sampled, in time.</summary>
    public void OnPhaseBegun(FramePhase phase)
    {
        if (phase == FramePhase.Frame && Recording && _endScore == null)
        {
            NoteWindows(Frame, phase);
        }
    }

    public void OnFrameEnd()
    {
        if (_run == null)
        {
            return;
        }
        if (_run.IsDestroyed)
        {
            Clear();
            return;
        }
        _checks.Add(RunFingerprint.Of(_run));
        if (_endScore is int score)
        {
            Finish(score);
        }
    }

    private void Finish(int score)
    {
        if (_frameTimes.Count <= 1)
        {
            // A run that ended in its first frame never took the events held over for its second.
            _pointers.Clear();
        }
        // The long logs go to the recording as they are; the next run fills other chunks.
        var recording = new RunRecording(new RunLogs(_frameTimes.TakeOver(), _pointers.TakeOver(), _checks.TakeOver()))
        {
            GameVersion = GameBuild.Version,
            Start = _start!,
            BackPresses = _backPresses.ToArray(),
            PauseRequests = _pauseRequests.ToArray(),
            Answers = _answers.ToArray(),
            Outcome = new RunOutcome(score, _crashes.ToArray(), _revives.ToArray()) { Pauses = _pauses.ToArray(), Resumes = _resumes.ToArray() },
        };
        Clear();
        Last?.Release();
        Last = recording;
        if (_world.Services.Find<IRunArchive>() is not { } archive)
        {
            return;
        }
        try
        {
            // The archive holds the recording until it lets it go; one that never does keeps it.
            recording.Hold();
            archive.Keep(recording);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            _world.Log.Line($"recording: could not keep the run: {e.Message}");
        }
    }

    /// <summary>Records a service's overlay and each of the game's message windows that opened,
    /// closed or changed what it shows since the last look, as seen when a part of the frame
    /// begins: an overlay or a message window over a run takes its touches and its back press.</summary>
    private void NoteWindows(int frame, FramePhase phase)
    {
        var overlay = DismissibleOverlays.FindOpen(_world);
        bool open = overlay != null;
        if (open != _overlayOpen)
        {
            // A finger that pressed one of the overlay's buttons holds that press after it
            // closes, and a held press keeps the finger from steering the player.
            int code = open ? OverlayCode.Open
                : _overlay != null && _world.Ui.IsPressingWithin(_overlay) ? OverlayCode.ClosedPressHeld : OverlayCode.Closed;
            _overlayOpen = open;
            _answers.Add(new RecordedAnswer(frame, AnswerKind.OverlayChanged, code, phase, InCall: false));
        }
        if (open)
        {
            _overlay = (overlay as Component)?.sceneObject;
        }
        for (int k = 0; k < _windows.Count; k++)
        {
            int state = MessageWindowState.Of(_windows[k]);
            if (state != _messageState[k])
            {
                _messageState[k] = state;
                _answers.Add(new RecordedAnswer(frame, AnswerKind.MessageChanged, k | state, phase, InCall: false));
            }
        }
    }

    /// <summary>The game's windows that can stand over a run: the two message windows, then the
    /// quit question.</summary>
    internal static IEnumerable<SceneObject?> MessageWindows(World world)
    {
        var windows = UI.CanvasController.instance?.LeaderboardWindow ?? [];
        foreach (var w in windows.Take(2))
        {
            yield return w;
        }
        yield return world.FindObject("Quit Window");
    }

    private void Clear()
    {
        _run = null;
        _start = null;
        _overlay = null;
        _endScore = null;
        _frameTimes.Clear();
        _pointers.Clear();
        _backPresses.Clear();
        _pauseRequests.Clear();
        _answers.Clear();
        _checks.Clear();
        _crashes.Clear();
        _revives.Clear();
        _pauses.Clear();
        _resumes.Clear();
    }
}
