using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;

namespace Korvale.Recording.Replay;

/// <summary>
/// Stands in, in a replay, for whatever overlay a service had open over the recorded run (the
/// reward clip's card): a full-screen layer above the game that takes every touch and the back
/// press, open exactly on the recorded frames. It draws nothing.
/// </summary>
internal sealed class ReplayOverlay : Component, IDismissibleOverlay
{
    private SceneObject _layer = null!;

    public bool IsOpen { get; private set; }

    public static ReplayOverlay Create(World world)
    {
        var root = ReplayScreen.Create(world, "Replay Overlay", 1010);
        var layer = UiFactory.Tinted(root, "Layer", null, 0f, 0f, 1f, 1f, new Color32(0, 0, 0, 0));
        layer.sceneObject.AddComponent<Button>();
        var overlay = new ReplayOverlay { _layer = layer.sceneObject };
        root.Attach(overlay);
        overlay.Set(false);
        return overlay;
    }

    public void Set(bool open)
    {
        IsOpen = open;
        _layer.SetActive(open);
    }

    public void Dismiss()
    {
    }
}
