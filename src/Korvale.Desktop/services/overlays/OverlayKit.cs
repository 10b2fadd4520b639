using System.Numerics;
using Korvale.Engine;

namespace Korvale.Desktop.Services.Overlays;

/// <summary>
/// Builds the service overlays out of engine widgets: an overlay screen above the game's own
/// screens, whose rectangles are laid out by anchors (fractions of the parent), so a panel
/// keeps its proportions at any window size; labels size their text to their rectangles.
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

    /// <summary>An empty rectangle between anchor fractions of its parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var o = parent.AddChild(name, isUi: true);
        o.rectTransform.Set(new Vector2(x0, y0), new Vector2(x1, y1), Vector2.Zero, Vector2.Zero);
        return o;
    }

    /// <summary>An image over a rectangle; sliced when the sprite has borders.</summary>
    public static Image Image(SceneObject parent, string name, float x0, float y0, float x1, float y1, Color32 colour, Sprite? sprite = null)
    {
        var image = Box(parent, name, x0, y0, x1, y1).AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite;
        image.type = sprite != null && sprite.border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    /// <summary>A label whose text is <paramref name="height"/> of its rectangle's height and
    /// shrinks further when it would not fit the width.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float x0, float y0, float x1, float y1,
        Color32 colour, float height = 0.7f, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var label = Box(parent, name, x0, y0, x1, y1).AddComponent<TextLabel>();
        label.text = text;
        label.color = colour;
        label.sizeToHeight = height;
        label.bold = bold;
        label.alignment = align;
        return label;
    }

    /// <summary>A pill button with a centred caption, <paramref name="captionHeight"/> of its height.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float x0, float y0, float x1, float y1,
        Color32 fill, Color32 text, Action onClick, float captionHeight = 0.46f)
    {
        var face = Image(parent, name, x0, y0, x1, y1, fill, OverlayArt.Pill);
        var button = face.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(face.sceneObject, "Caption", caption, 0.08f, 0f, 0.92f, 1f, text, captionHeight, bold: true);
        return button;
    }

    /// <summary>A full-screen dimmed layer that takes every touch, so nothing underneath is
    /// pressed while the overlay is up; <paramref name="onClick"/> runs on a click on it.</summary>
    public static Button Blocker(SceneObject screen, Color32 colour, Action onClick)
    {
        var dim = Image(screen, "Backdrop", 0f, 0f, 1f, 1f, colour);
        var button = dim.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A dark rounded panel with a faint edge, centred, sized by anchor fractions.</summary>
    public static SceneObject Panel(SceneObject screen, string name, float x0, float y0, float x1, float y1)
    {
        var edge = Image(screen, name, x0, y0, x1, y1, OverlayArt.PanelEdge, OverlayArt.Rounded);
        edge.raycastTarget = true;
        var inner = Image(edge.sceneObject, "Face", 0f, 0f, 1f, 1f, OverlayArt.Panel, OverlayArt.Rounded);
        inner.rectTransform.offsetMin = new Vector2(3, 3);
        inner.rectTransform.offsetMax = new Vector2(-3, -3);
        return inner.sceneObject;
    }
}
