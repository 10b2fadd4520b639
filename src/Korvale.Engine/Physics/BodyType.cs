namespace Korvale.Engine;

public enum BodyType
{
    /// <summary>Never moves by itself; may still move with its parent.</summary>
    Static,

    /// <summary>Moved by code: <see cref="Body.MovePosition"/> and <see cref="Body.velocity"/>.</summary>
    Kinematic,
}
