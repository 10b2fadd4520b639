using Korvale.Engine;

namespace Korvale.Run;

/// <summary>A marker the scene may put on objects; nothing looks for it.</summary>
public sealed class PlayerBounds : Component
{
}
