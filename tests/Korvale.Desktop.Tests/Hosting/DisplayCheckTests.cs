/*
 * Pins down how DisplayCheck.LinuxProblem decides whether a window can open: the two display
 * variables are looked at first, and the connection callback must run exactly when at least one of
 * them is non-empty.
 */
namespace Korvale.Desktop.Tests.Hosting;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, "DISPLAY")]
    [InlineData("", "", null, "DISPLAY")]
    [InlineData(":0", null, "no display: cannot open X display ':0'", "cannot open")]
    [InlineData(":0", null, null, null)]
    [InlineData(null, "wayland-0", null, null)]
    public void Needs_a_display_variable_and_a_connection(string? display, string? wayland, string? connectProblem, string? expected)
    {
        bool tried = false;
        var problem = DisplayCheck.LinuxProblem(display, wayland, () =>
        {
            tried = true;
            return connectProblem;
        });
        if (expected == null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(expected, problem);
        }
        // An empty string counts as unset, so the pair of empty strings must report DISPLAY
        // without trying a connection.
        Assert.Equal(!string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(wayland), tried);
    }
}
