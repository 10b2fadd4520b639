using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Korvale.Engine;

/// <summary>
/// Base of everything attached to a scene object. The world calls the steps below; each is
/// a no-op unless overridden.
/// <list type="number">
/// <item>creation step (<see cref="OnCreate"/>): when the object is spawned or its scene starts;
/// all creation steps of a starting scene run before any first-frame step;</item>
/// <item>enable step (<see cref="OnEnable"/>): right after creation if the object is active and the
/// component enabled, and whenever it becomes so again; a spawned copy is created and enabled
/// inside the spawn call;</item>
/// <item>first-frame step (<see cref="OnFirstFrame"/>): once, before the first per-frame step;</item>
/// <item>per-frame step (<see cref="OnFrame"/>): every frame while enabled and active, in creation order;</item>
/// <item>contact and trigger-entry steps: from the physics step;</item>
/// <item>disable and destroy steps: when deactivated, and when the destruction is carried out
/// at the end of the frame.</item>
/// </list>
/// A destroyed (or disabled) component's timed sequences stop; after a destruction request no
/// further step runs on it.
/// The engine reads component types by reflection (which steps a type overrides, which fields a
/// copy redirects); the annotation keeps those methods and fields of every component type in a
/// trimmed or ahead-of-time compiled build.
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reads of a component type by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    public SceneObject sceneObject { get; internal set; } = null!;

    public Transform transform => sceneObject.transform;

    public string tag => sceneObject.tag;

    /// <summary>The world of the object; only valid once the object is live.</summary>
    public World world => sceneObject.world ?? throw new InvalidOperationException($"{GetType().Name} on {sceneObject.name} is not live");

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Created && sceneObject.world != null && !IsDestroyed && sceneObject.activeInHierarchy)
            {
                if (value)
                {
                    sceneObject.world.RunEnable(this);
                }
                else
                {
                    sceneObject.world.RunDisable(this);
                }
            }
        }
    }

    /// <summary>True from the moment the object's (or this component's) destruction is requested.</summary>
    public bool IsDestroyed => DestroyRequested || sceneObject == null || sceneObject.IsDestroyed;

    internal bool DestroyRequested { get; set; }
    internal bool IsRemoved { get; set; }
    internal bool Created { get; set; }
    internal bool IsEnabledState { get; set; }
    internal bool FirstFrameDone { get; set; }
    internal bool FirstFramePending { get; set; }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnTriggerEntry(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy made from a template, after the reference fields have been
    /// remapped. Override to give the copy its own mutable internals.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.sceneObject = null!;
        c.DestroyRequested = false;
        c.IsRemoved = false;
        c.Created = false;
        c.IsEnabledState = false;
        c.FirstFrameDone = false;
        c.FirstFramePending = false;
        return c;
    }

    /// <summary>Begins a timed sequence; its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => world.Sequences.Start(this, routine, null);

    /// <summary>Begins a timed sequence under a name; its first step runs inside this call.</summary>
    public Sequence StartSequence(string name, IEnumerator routine) => world.Sequences.Start(this, routine, name);

    /// <summary>Stops every sequence of this component that was started under the name.</summary>
    public void StopSequence(string name) => world.Sequences.StopNamed(this, name);

    public void StopAllSequences() => world.Sequences.StopAll(this);

    /// <summary>Holds every running sequence of this component: none resumes until
    /// <see cref="ReleaseSequences"/>, and a seconds-wait then ends as much later as the game
    /// time it was held (it keeps what was left of it). A sequence started while the others are
    /// held is not held; stopping works on held sequences as on any.</summary>
    public void HoldSequences() => world.Sequences.Hold(this);

    /// <summary>Lets the sequences held by <see cref="HoldSequences"/> go on.</summary>
    public void ReleaseSequences() => world.Sequences.Release(this);

    /// <summary>Requests destruction of a scene object: it counts as destroyed at once, and is
    /// removed with its children at the end of the frame.</summary>
    public void Destroy(SceneObject target) => world.Destroy(target);

    public override string ToString() => $"{sceneObject?.name} ({GetType().Name})";
}
