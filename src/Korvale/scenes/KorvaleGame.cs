using Korvale.Engine;
using Korvale.Recording;

namespace Korvale.Scenes;

/// <summary>Registers the game's scenes with a world and makes it record its runs (register the
/// platform services first); hosts start <see cref="FirstScene"/>.</summary>
public static class KorvaleGame
{
    public const string IntroScene = "Intro";
    public const string GameScene = "Game";

    public static string FirstScene => IntroScene;

    public static void Register(World world)
    {
        RunRecorder.Install(world);
        world.RegisterScene(IntroScene, IntroSceneBuilder.Build);
        world.RegisterScene(GameScene, GameSceneBuilder.Build);
    }
}
