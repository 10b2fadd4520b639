using System.Numerics;
using Korvale.Engine;

namespace Korvale.Recording.Replay;

/// <summary>A screen of the replay's own above the game's, as a root object that survives scene
/// loads (the stand-in overlay, the banner).</summary>
internal static class ReplayScreen
{
    public static SceneObject Create(World world, string name, int sortingOrder)
    {
        var root = new SceneObject(name, isUi: true) { survivesSceneLoad = true };
        var screen = root.AddComponent<Screen>();
        screen.renderSpace = ScreenSpace.Overlay;
        screen.sortingOrder = sortingOrder;
        screen.referenceResolution = new Vector2(720, 1280);
        screen.matchWidthOrHeight = 0.5f;
        world.AddRoot(root);
        return root;
    }
}
