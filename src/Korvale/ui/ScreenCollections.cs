using Korvale.Engine;

namespace Korvale.UI;

/// <summary>One entry of the screen list.</summary>
public sealed class ScreenCollections
{
    public Screen _screen = null!;
}
