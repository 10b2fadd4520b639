using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Korvale.Engine;

/// <summary>
/// The running game: scenes, objects, components and the frame loop. One frame of frame time dt:
/// <list type="number">
/// <item>time advances by dt; this frame's input is sampled; button presses and clicks are handled;</item>
/// <item>pending first-frame steps run;</item>
/// <item>per-frame steps run, in creation order;</item>
/// <item>timed sequences whose frame, seconds or operation waits have ended resume;</item>
/// <item>the physics step: pending moves and velocities over dt, first contacts and trigger entries;
/// then trails record and particle effects advance;</item>
/// <item>the frame is drawn (world, then screens in order);</item>
/// <item>sequences waiting until the frame has been drawn resume (captures happen here);</item>
/// <item>requested destructions and a requested scene load are carried out.</item>
/// </list>
/// Everything runs on the caller's thread; outside services hand their answers in through
/// <see cref="Post"/>, and those run at the start of the next frame.
/// </summary>
public sealed class World
{
    private static readonly Dictionary<Type, bool> FrameStepCache = new();

    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _frameSteps = new();
    private readonly List<Component> _firstFramePending = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _scratch = new();
    private readonly List<Action> _posted = new();
    private readonly List<Action> _postedRun = new();
    private string? _pendingScene;
    private bool _frameStepsDirty;

    public World(int screenWidth = 720, int screenHeight = 1280, int seed = 0)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Random = new RandomSource(seed);
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Capture = new ScreenCapture(this);
    }

    public GameTime Time { get; } = new();
    public TouchInput Input { get; } = new();
    public RandomSource Random { get; }
    public SequenceScheduler Sequences { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public ScreenCapture Capture { get; }
    public EngineLog Log { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public IAudioBackend? Audio { get; set; }
    public Camera? MainCamera { get; internal set; }

    /// <summary>Called at step 6 to draw the frame; null in the headless host.</summary>
    public Action<World>? Drawer { get; set; }

    /// <summary>Sees each frame's raw input as it is sampled and each frame's end (a recorder).</summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>The part of the frame running now.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>Called as each part of a frame ends, with the world in the state that part left
    /// (a replay hands in recorded answers at the part where they arrived).</summary>
    public Action<FramePhase>? PhaseEnded { get; set; }

    /// <summary>Virtual screen size in pixels.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Root objects that are live, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<TrailRenderer> Trails { get; } = new();
    internal List<ParticleEffect> Effects { get; } = new();

    /// <summary>Faults caught in game code (exceptions from steps, sequences and handlers).</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Rethrow faults instead of logging them (tests).</summary>
    public bool RethrowFaults { get; set; }

    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width));
        }
        ScreenWidth = width;
        ScreenHeight = height;
        foreach (var s in Ui.Screens)
        {
            s.Refresh();
        }
    }

    /// <summary>Requests a scene load; carried out at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named {name}");
        }
        _pendingScene = name;
    }

    /// <summary>Builds and starts a scene now (used by hosts before the first frame).</summary>
    public Scene StartScene(string name)
    {
        UnloadCurrentScene();
        var scene = new Scene(name, this);
        ActiveScene = scene;
        _sceneBuilders[name](scene);
        scene.Started = true;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.world == null)
            {
                Adopt(root);
            }
        }
        return scene;
    }

    /// <summary>Destroys every live object, survivors included (the end of a session).</summary>
    public void Shutdown()
    {
        foreach (var root in _roots.ToArray())
        {
            Destroy(root);
        }
        CarryOutDestructions();
        _frameSteps.RemoveAll(static c => c.IsRemoved);
        _firstFramePending.Clear();
        Ui.Clear();
        ActiveScene = null;
    }

    /// <summary>Queues an action for the start of the next frame (services answer this way).</summary>
    public void Post(Action action)
    {
        lock (_posted)
        {
            _posted.Add(action);
        }
    }

    /// <summary>Makes an object built outside any scene live as a root (its components are created
    /// at once); mark it <see cref="SceneObject.survivesSceneLoad"/> to keep it across loads.</summary>
    public void AddRoot(SceneObject root)
    {
        if (root.world != null || root.transform.parent != null)
        {
            throw new InvalidOperationException("only a free object can become a root");
        }
        Adopt(root);
    }

    /// <summary>Copies a template at a world position, unparented, with the given rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 worldPosition, float rotation = 0f)
    {
        var copy = Cloner.Clone(template);
        copy.transform.localPosition = worldPosition;
        copy.transform.localRotation = rotation;
        _roots.Add(copy);
        Adopt(copy);
        return copy;
    }

    /// <summary>Copies a template as a child of a parent, keeping its local position, rotation and scale.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        var copy = Cloner.Clone(template);
        copy.transform.SetParent(parent);
        Adopt(copy);
        return copy;
    }

    /// <summary>Requests destruction: the object and its children count as destroyed at once,
    /// their sequences stop, and they are removed at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.world != this)
        {
            return;
        }
        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var r in _roots)
        {
            var f = Find(r, name);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float dt)
    {
        // 1. time, input, posted answers, clicks
        Time.Advance(dt);
        Sequences.BeginFrame();
        Enter(FramePhase.Posted);
        RunPosted();
        Enter(FramePhase.Ui);
        Observer?.OnInputSampled(Input.Pending, Input.BackQueued, Input.PauseQueued);
        Input.Sample();
        Ui.Process();
        Enter(FramePhase.FirstFrame);

        // 2. first-frame steps
        int pending = _firstFramePending.Count;
        for (int i = 0; i < pending && i < _firstFramePending.Count; i++)
        {
            var c = _firstFramePending[i];
            if (c.IsDestroyed)
            {
                c.FirstFramePending = false;
                _firstFramePending[i] = null!;
                continue;
            }
            if (!c.IsEnabledState)
            {
                continue;
            }
            c.FirstFramePending = false;
            c.FirstFrameDone = true;
            _firstFramePending[i] = null!;
            Guard(c, "first frame", static x => x.OnFirstFrame());
        }
        _firstFramePending.RemoveAll(static c => c == null);

        // 3. per-frame steps
        Enter(FramePhase.Frame);
        int n = _frameSteps.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frameSteps[i];
            if (c.IsEnabledState && c.FirstFrameDone && !c.IsDestroyed)
            {
                Guard(c, "frame", static x => x.OnFrame());
            }
        }

        // 4. sequences
        Enter(FramePhase.Sequences);
        Sequences.ResumeDue();

        // 5. physics, trails, effects
        Enter(FramePhase.Physics);
        Physics.Step(dt);
        double now = Time.time;
        for (int i = 0; i < Trails.Count; i++)
        {
            Trails[i].Record(now);
        }
        for (int i = Effects.Count - 1; i >= 0; i--)
        {
            if (Effects[i].IsDestroyed || !Effects[i].Simulate(dt))
            {
                Effects.RemoveAt(i);
            }
        }

        // 6. draw
        Enter(FramePhase.Draw);
        if (Drawer != null)
        {
            Drawer(this);
        }
        Audio?.Update();

        // 7. after drawing
        Enter(FramePhase.AfterDraw);
        Sequences.ResumeAfterDraw();

        // 8. destructions, scene load
        Enter(FramePhase.Cleanup);
        CarryOutDestructions();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            StartScene(name);
        }
        if (_frameStepsDirty)
        {
            _frameSteps.RemoveAll(static c => c.IsRemoved);
            _frameStepsDirty = false;
        }
        Enter(FramePhase.Between);
        Observer?.OnFrameEnd();
    }

    /// <summary>Ends the running part of the frame and begins the next.</summary>
    private void Enter(FramePhase next)
    {
        var ended = Phase;
        Phase = next;
        if (ended != FramePhase.Between)
        {
            PhaseEnded?.Invoke(ended);
        }
        if (next is not (FramePhase.Posted or FramePhase.Ui))
        {
            Observer?.OnPhaseBegun(next);
        }
    }

    internal void ReportFault(Exception e, Component? where, string step)
    {
        if (RethrowFaults)
        {
            throw new InvalidOperationException($"{step} of {where}: {e.Message}", e);
        }
        var line = $"error: {step} of {where}: {e.GetType().Name}: {e.Message}";
        Faults.Add(line);
        Log.Line(line);
    }

    internal void AdoptIntoScene(SceneObject o, Scene scene)
    {
        if (scene.Started)
        {
            _roots.Add(o);
            Adopt(o);
        }
    }

    /// <summary>Makes an object tree live: registers it and runs creation and enable steps.</summary>
    internal void Adopt(SceneObject root)
    {
        if (root.transform.parent == null && !_roots.Contains(root))
        {
            _roots.Add(root);
        }
        // A creation step may adopt objects of its own: they are collected after these and
        // taken off again before this call goes on.
        int start = _scratch.Count;
        SetWorld(root, _scratch);
        int end = _scratch.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                Create(_scratch[i]);
            }
        }
        finally
        {
            _scratch.RemoveRange(start, end - start);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        Create(c);
    }

    internal void PropagateActive(SceneObject o, bool nowActive)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (!c.Created || c.IsDestroyed)
            {
                continue;
            }
            if (nowActive && c.enabled)
            {
                RunEnable(c);
            }
            else if (!nowActive)
            {
                RunDisable(c);
            }
        }
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var child = o.transform.GetChild(i).sceneObject;
            if (child.activeSelf)
            {
                PropagateActive(child, nowActive);
            }
        }
    }

    internal void RunEnable(Component c)
    {
        if (!c.Created || c.IsEnabledState || c.IsDestroyed)
        {
            return;
        }
        c.IsEnabledState = true;
        Guard(c, "enable", static x => x.OnEnable());
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _firstFramePending.Add(c);
        }
    }

    internal void RunDisable(Component c)
    {
        if (!c.IsEnabledState)
        {
            return;
        }
        c.IsEnabledState = false;
        Sequences.StopAll(c);
        Guard(c, "disable", static x => x.OnDisable());
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }
        c.Created = true;
        Guard(c, "creation", static x => x.OnCreate());
        if (c.enabled && c.sceneObject.activeInHierarchy && !c.IsDestroyed)
        {
            RunEnable(c);
        }
    }

    private void SetWorld(SceneObject o, List<Component> collected)
    {
        o.world = this;
        foreach (var c in o.Components)
        {
            Register(c);
            collected.Add(c);
        }
        for (int i = 0; i < o.transform.childCount; i++)
        {
            SetWorld(o.transform.GetChild(i).sceneObject, collected);
        }
    }

    private void Register(Component c)
    {
        if (HasFrameStep(c.GetType()))
        {
            _frameSteps.Add(c);
        }
    }

    private static bool HasFrameStep([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (FrameStepCache)
        {
            if (!FrameStepCache.TryGetValue(t, out var has))
            {
                var m = t.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                has = m != null && m.DeclaringType != typeof(Component);
                FrameStepCache[t] = has;
            }
            return has;
        }
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            Sequences.StopAll(c);
        }
        for (int i = 0; i < o.transform.childCount; i++)
        {
            MarkDestroyed(o.transform.GetChild(i).sceneObject);
        }
    }

    private void CarryOutDestructions()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.Removed)
            {
                continue;
            }
            RemoveTree(o);
            o.transform.DetachFromParent();
            _roots.Remove(o);
        }
        _destroyQueue.Clear();
        Sequences.StopOwnedByDestroyed();
        _frameStepsDirty = true;
    }

    private void RemoveTree(SceneObject o)
    {
        for (int i = 0; i < o.transform.childCount; i++)
        {
            RemoveTree(o.transform.GetChild(i).sceneObject);
        }
        foreach (var c in o.Components)
        {
            if (c.IsEnabledState)
            {
                c.IsEnabledState = false;
                Guard(c, "disable", static x => x.OnDisable());
            }
            if (c.Created)
            {
                Guard(c, "destroy", static x => x.OnDestroy());
            }
            c.IsRemoved = true;
        }
        o.Removed = true;
    }

    private void UnloadCurrentScene()
    {
        if (ActiveScene == null)
        {
            return;
        }
        foreach (var root in _roots.ToArray())
        {
            if (!root.survivesSceneLoad)
            {
                Destroy(root);
            }
        }
        CarryOutDestructions();
        _frameSteps.RemoveAll(static c => c.IsRemoved);
        _firstFramePending.RemoveAll(static c => c.IsRemoved);
        Ui.Clear();
        ActiveScene = null;
    }

    private void RunPosted()
    {
        lock (_posted)
        {
            if (_posted.Count == 0)
            {
                return;
            }
            _postedRun.AddRange(_posted);
            _posted.Clear();
        }
        foreach (var a in _postedRun)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                ReportFault(e, null, "service answer");
            }
        }
        _postedRun.Clear();
    }

    private void Guard(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFault(e, c, step);
        }
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.name == name && !o.IsDestroyed)
        {
            return o;
        }
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var f = Find(o.transform.GetChild(i).sceneObject, name);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }
}
