/*
 * Kinds of raw pointer event, which InputScript stores as bytes beside its own 254 and 255.
 */
namespace Korvale.Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Cancel,
}
