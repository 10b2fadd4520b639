namespace Korvale.Engine;

/// <summary>A body that is inside a trigger (it has been reported and has not left yet).</summary>
internal readonly record struct TriggerPair(Collider Trigger, Body Body);
