using System.Reflection;

namespace Korvale.Recording;

/// <summary>The game's build as recordings name it: the version the build stamps on the game's
/// assembly, with the source revision when the build knows it ("1.0.0+5f64dca"). A replay needs
/// the very same game code, so a recording names the build that made it.</summary>
public static class GameBuild
{
    public static string Version { get; } =
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameBuild).Assembly.GetName().Version?.ToString()
        ?? "0";
}
