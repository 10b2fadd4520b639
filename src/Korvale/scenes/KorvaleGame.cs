using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>Registers the game's scenes with a world; hosts start <see cref="FirstScene"/>.</summary>
public static class KorvaleGame
{
    public const string IntroScene = "Intro";
    public const string GameScene = "Game";

    public static string FirstScene => IntroScene;

    public static void Register(World world)
    {
        world.RegisterScene(IntroScene, IntroSceneBuilder.Build);
        world.RegisterScene(GameScene, GameSceneBuilder.Build);
    }
}
