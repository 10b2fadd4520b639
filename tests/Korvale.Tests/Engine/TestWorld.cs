/*
 * Registers the build action as a scene and starts it before returning the world, so objects
 * captured in that action are ready to use.
 */
using Korvale.Engine;

namespace Korvale.Tests.Engine;

/// <summary>Builds a world around one scene for engine tests.</summary>
internal static class TestWorld
{
    public static World Start(Action<Scene> build, int width = 720, int height = 1280)
    {
        var world = new World(width, height, seed: 1) { RethrowFaults = true };
        world.RegisterScene("test", build);
        world.StartScene("test");
        return world;
    }

    public static void Frames(this World world, int n, float dt = 1f / 60f)
    {
        // A count of zero steps nothing.
        for (int i = 0; i < n; i++)
        {
            world.Step(dt);
        }
    }
}
