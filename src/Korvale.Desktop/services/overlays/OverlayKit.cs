using System.Numerics;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Desktop.Services.Overlays;

/// <summary>
/// The pieces only the service overlays have, built with the game's <see cref="UiFactory"/>: an
/// overlay screen above the game's own screens that survives scene loads, the dimmed layer
/// that takes every touch, the rounded panel and the pill button, all in the overlays' art.
/// </summary>
internal static class OverlayKit
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortingOrder = 1000;

    /// <summary>A live overlay screen as a root object that survives scene loads.</summary>
    public static SceneObject Screen(World world, string name, int sortingOrder = SortingOrder)
    {
        var root = new SceneObject(name, isUi: true) { survivesSceneLoad = true };
        var screen = root.AddComponent<Korvale.Engine.Screen>();
        screen.renderSpace = ScreenSpace.Overlay;
        screen.sortingOrder = sortingOrder;
        world.AddRoot(root);
        screen.referenceResolution = new Vector2(720, 1280);
        screen.matchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>A pill button with a centred caption, <paramref name="captionHeight"/> of its height.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float x0, float y0, float x1, float y1,
        Color32 fill, Color32 text, Action onClick, float captionHeight = 0.46f)
    {
        var face = UiFactory.Tinted(parent, name, OverlayArt.Pill, x0, y0, x1, y1, fill);
        var button = face.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        UiFactory.Label(face.sceneObject, "Caption", caption, 0.08f, 0f, 0.92f, 1f, text, sizeToHeight: captionHeight);
        return button;
    }

    /// <summary>A full-screen dimmed layer that takes every touch, so nothing underneath is
    /// pressed while the overlay is up; <paramref name="onClick"/> runs on a click on it.</summary>
    public static Button Blocker(SceneObject screen, Color32 colour, Action onClick)
    {
        var dim = UiFactory.Tinted(screen, "Backdrop", null, 0f, 0f, 1f, 1f, colour);
        var button = dim.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A dark rounded panel with a faint edge, centred, sized by anchor fractions.</summary>
    public static SceneObject Panel(SceneObject screen, string name, float x0, float y0, float x1, float y1)
    {
        var edge = UiFactory.Tinted(screen, name, OverlayArt.Rounded, x0, y0, x1, y1, OverlayArt.PanelEdge);
        edge.raycastTarget = true;
        var inner = UiFactory.Tinted(edge.sceneObject, "Face", OverlayArt.Rounded, 0f, 0f, 1f, 1f, OverlayArt.Panel);
        inner.rectTransform.offsetMin = new Vector2(3, 3);
        inner.rectTransform.offsetMax = new Vector2(-3, -3);
        return inner.sceneObject;
    }
}
