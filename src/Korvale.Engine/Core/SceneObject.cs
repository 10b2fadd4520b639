using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A named, tagged object with a transform and components. An object belongs to a world
/// once it is part of a running scene or spawned; an object that belongs to no world is a
/// template (a prototype that <see cref="World.Spawn(SceneObject, Vector3, float)"/> copies).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, bool isUi = false)
    {
        this.name = name;
        transform = isUi ? new RectTransform(this) : new Transform(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>The rectangle of a user-interface object; throws for a world object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The world this object lives in; null for templates and objects not yet started.</summary>
    public World? world { get; internal set; }

    /// <summary>True from the moment destruction is requested.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept alive across scene loads.</summary>
    public bool survivesSceneLoad { get; set; }

    internal bool Removed { get; set; }

    // A list, not an interface: the engine's foreach loops over it every copy and destruction,
    // and a list's enumerator is a struct (an interface's would be a new object each time).
    internal List<Component> Components => _components;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.sceneObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (world != null && !IsDestroyed && wasActive != activeInHierarchy)
        {
            world.PropagateActive(this, !wasActive);
        }
    }

    /// <summary>Adds a component. On a live object its creation and enable steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component Attach(Component component)
    {
        if (component.sceneObject != null)
        {
            throw new InvalidOperationException("component already attached");
        }
        component.sceneObject = this;
        _components.Add(component);
        world?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsRemoved)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).sceneObject.GetComponentInChildren<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                into.Add(t);
            }
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).sceneObject.GetComponentsInChildren(into);
        }
    }

    /// <summary>Creates a child object under this one (live if this one is live).</summary>
    public SceneObject AddChild(string childName, bool isUi = false)
    {
        var child = new SceneObject(childName, isUi);
        child.transform.SetParent(transform);
        world?.Adopt(child);
        return child;
    }

    public override string ToString() => name;
}
