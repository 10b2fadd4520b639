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
    private Button _button = null!;

    public bool IsOpen { get; private set; }

    public static ReplayOverlay Create(World world)
    {
        var root = ReplayScreen.Create(world, "Replay Overlay", 1010);
        var layer = UiFactory.Tinted(root, "Layer", null, 0f, 0f, 1f, 1f, new Color32(0, 0, 0, 0));
        var button = layer.sceneObject.AddComponent<Button>();
        var overlay = new ReplayOverlay { _layer = layer.sceneObject, _button = button };
        root.Attach(overlay);
        overlay.Set(false);
        return overlay;
    }

    public void Set(bool open)
    {
        IsOpen = open;
        _layer.SetActive(open);
    }

    /// <summary>Puts the overlay as a recorded <see cref="AnswerKind.OverlayChanged"/> code
    /// says. Every touch that begins on the open layer presses it; the recorded overlay pressed
    /// only its own buttons, so as it closes the layer lets go of its presses unless the
    /// recording says that a press on the overlay was still held.</summary>
    public void Put(int code)
    {
        Set(code == OverlayCode.Open);
        if (code == OverlayCode.Closed)
        {
            world.Ui.LetGo(_button);
        }
    }

    public void Dismiss()
    {
    }
}
