using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;

namespace Korvale.Tests.Recording;

/// <summary>A service's overlay over the whole game, as the desktop's are: its upper half is a
/// picture that takes touches and presses nothing, its lower half a backdrop button that closes
/// it when tapped.</summary>
internal sealed class TestOverlay : Component, IDismissibleOverlay
{
    public Image Picture { get; private set; } = null!;

    public Button Backdrop { get; private set; } = null!;

    public bool IsOpen => !IsDestroyed;

    public static TestOverlay Open(World world)
    {
        var root = new SceneObject("Test Overlay", isUi: true);
        var screen = root.AddComponent<Screen>();
        screen.renderSpace = ScreenSpace.Overlay;
        screen.sortingOrder = 1000;
        screen.referenceResolution = new Vector2(720, 1280);
        var overlay = new TestOverlay();
        root.Attach(overlay);
        overlay.Picture = UiFactory.Tinted(root, "Picture", null, 0f, 0.5f, 1f, 1f, new Color32(0, 0, 0, 200));
        overlay.Backdrop = UiFactory.MakeButton(root, "Backdrop", null, 0f, 0f, 1f, 0.5f, overlay.Close).button;
        world.AddRoot(root);
        return overlay;
    }

    public void Close() => Destroy(sceneObject);

    public void Dismiss() => Close();
}
