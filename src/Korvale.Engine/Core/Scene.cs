namespace Korvale.Engine;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, World world)
    {
        this.name = name;
        this.world = world;
    }

    public string name { get; }

    public World world { get; }

    internal List<SceneObject> Roots { get; } = new();

    internal bool Started { get; set; }

    /// <summary>Creates a root object of this scene. Before the scene starts its components wait;
    /// once started, they are created at once.</summary>
    public SceneObject CreateObject(string objectName, bool isUi = false)
    {
        var o = new SceneObject(objectName, isUi);
        Roots.Add(o);
        world.AdoptIntoScene(o, this);
        return o;
    }
}
