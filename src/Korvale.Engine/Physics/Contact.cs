using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A first contact between two bodies, as seen from one side. <see cref="point"/> is where they
/// first touched during the step, in world units, on the shape that was met.
/// </summary>
public readonly record struct Contact(Body? otherBody, Collider otherCollider, Vector2 point)
{
    /// <summary>The scene object that carries the other body (the collider's own object when it has no body).</summary>
    public SceneObject otherObject => otherBody?.sceneObject ?? otherCollider.sceneObject;
}
