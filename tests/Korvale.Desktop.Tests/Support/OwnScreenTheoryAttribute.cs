namespace Korvale.Desktop.Tests.Support;

/// <summary>A theory that starts an X server of its own with a screen of the size it needs, and
/// drives it with xdotool and xprop: skipped, with the reason, where those are missing.</summary>
public sealed class OwnScreenTheoryAttribute : TheoryAttribute
{
    public OwnScreenTheoryAttribute() => Skip = OwnScreen.Problem;
}
