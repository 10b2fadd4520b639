namespace Korvale.Engine;

/// <summary>A trigger entry found in this step: the trigger, the entering body and its collider that entered.</summary>
internal readonly record struct TriggerEvent(Collider Trigger, Body Body, Collider BodyCollider);
