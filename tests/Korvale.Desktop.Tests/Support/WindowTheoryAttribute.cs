namespace Korvale.Desktop.Tests.Support;

/// <summary>A theory whose cases open a window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = Display.Problem;
}
