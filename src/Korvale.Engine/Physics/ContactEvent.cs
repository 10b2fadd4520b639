using System.Numerics;

namespace Korvale.Engine;

/// <summary>A first contact found in this step, waiting to be delivered to both sides.</summary>
internal readonly record struct ContactEvent(Body Reporter, Collider ReporterCollider, Body? OtherBody, Collider OtherCollider, Vector2 Point);
