namespace Korvale.Desktop.Tests.Support;

/// <summary>A test that opens a window (here or in a korvale it runs): skipped, with the
/// reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = Display.Problem;
}
