using System.Numerics;

namespace Korvale.Engine;

/// <summary>One finger on one frame. Positions are screen pixels, origin bottom-left.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);
