using Korvale.Engine;

namespace Korvale.Recording;

/// <summary>One raw pointer event, queued for frame <see cref="Frame"/> of a run, in virtual
/// screen pixels (origin bottom left).</summary>
public readonly record struct RecordedPointer(int Frame, PointerEventKind Kind, int Finger, float X, float Y);
