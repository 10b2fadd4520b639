using System.Numerics;

namespace Korvale.Engine;

/// <summary>A raw event from the host: a finger (or the mouse as finger 0) going down, moving,
/// lifting or being cancelled, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct PointerEvent(int fingerId, PointerEventKind kind, Vector2 position);
