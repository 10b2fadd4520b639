using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

/// <summary>Small building blocks for contact scenes: a player circle, walls and triggers that journal what they receive.</summary>
internal static class PhysicsScene
{
    public static SceneObject Player(Scene scene, List<string> journal, Vector2 at, float radius = 0.1f)
    {
        var o = scene.CreateObject("player");
        o.tag = "Player";
        o.transform.localPosition = new Vector3(at, 0f);
        o.Attach(new Body { reportsContacts = true });
        o.Attach(new CircleCollider { radius = radius });
        o.Attach(new ContactRecorder { Journal = journal });
        return o;
    }

    /// <summary>A box wall with a body of the given type (none: a static collider on its own).</summary>
    public static SceneObject Wall(SceneObject o, List<string> journal, Vector2 at, Vector2 size, BodyType? body = BodyType.Static, float rotation = 0f)
    {
        o.tag = "Path";
        o.transform.localPosition = new Vector3(at, 0f);
        o.transform.localRotation = rotation;
        if (body is { } type)
        {
            o.Attach(new Body { bodyType = type });
        }
        o.Attach(new BoxCollider { size = size });
        o.Attach(new ContactRecorder { Journal = journal });
        return o;
    }

    public static SceneObject Wall(Scene scene, string name, List<string> journal, Vector2 at, Vector2 size, BodyType? body = BodyType.Static, float rotation = 0f) =>
        Wall(scene.CreateObject(name), journal, at, size, body, rotation);

    /// <summary>A static trigger box with its own journal entries.</summary>
    public static SceneObject Trigger(Scene scene, List<string> journal, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject("trigger");
        o.transform.localPosition = new Vector3(at, 0f);
        o.Attach(new BoxCollider { size = size, isTrigger = true });
        o.Attach(new ContactRecorder { Journal = journal });
        return o;
    }

    public static Body Body(this SceneObject o) => o.GetComponent<Body>()!;

    public static ContactRecorder Recorder(this SceneObject o) => o.GetComponent<ContactRecorder>()!;
}
