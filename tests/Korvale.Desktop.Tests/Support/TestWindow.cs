using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>
/// Window hosts for tests. One raylib window serves the whole run (each host reuses it and
/// releases only its own textures and fonts); GLFW and Mesa are not meant to be brought up and
/// torn down dozens of times in one process.
/// </summary>
public static class TestWindow
{
    public static WindowHost Open(World world, List<string>? log = null) =>
        new(world, line => log?.Add(line), vsync: false, withAudio: false) { KeepWindowOpen = true };
}
