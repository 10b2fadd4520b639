namespace Korvale.Desktop.Tests.Support;

/// <summary>A test that starts an X server of its own and drives it with xdotool and xprop:
/// skipped, with the reason, where those are missing.</summary>
public sealed class OwnScreenFactAttribute : FactAttribute
{
    public OwnScreenFactAttribute() => Skip = OwnScreen.Problem;
}
