using System.Numerics;
using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>
/// Small helpers for laying out widgets, used by the game's screens and the desktop's service
/// overlays alike. Every helper takes its arguments in one order: the parent, the object's name,
/// what it shows (a text or a sprite), its box, then how it looks. Boxes are given as fractions
/// of the parent rectangle (left, bottom, right, top), so a layout keeps its proportions at every
/// screen size and scaling; labels size their text to their box.
/// </summary>
public static class UiFactory
{
    /// <summary>An empty rectangle between anchor fractions of its parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var o = parent.AddChild(name, isUi: true);
        var r = o.rectTransform;
        r.anchorMin = new Vector2(x0, y0);
        r.anchorMax = new Vector2(x1, y1);
        r.offsetMin = Vector2.Zero;
        r.offsetMax = Vector2.Zero;
        return o;
    }

    /// <summary>A box of a given width (fraction of the parent's width) centred at (cx, cy), square
    /// in canvas units when the aspect is the reference 9:16 (height = width × 9/16 of the parent's).</summary>
    public static SceneObject Square(SceneObject parent, string name, float cx, float cy, float width)
    {
        float h = width * 9f / 16f;
        return Box(parent, name, cx - width / 2, cy - h / 2, cx + width / 2, cy + h / 2);
    }

    /// <summary>A sprite in its box, untinted; by default it keeps its aspect and lets touches through.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, float x0, float y0, float x1, float y1,
        bool catchesTouches = false, bool keepAspect = true)
    {
        var img = Box(parent, name, x0, y0, x1, y1).AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = catchesTouches;
        img.preserveAspect = keepAspect;
        return img;
    }

    /// <summary>A tinted shape filling its box (a plain rectangle without a sprite), sliced when the
    /// sprite has borders; it catches touches.</summary>
    public static Image Tinted(SceneObject parent, string name, Sprite? sprite, float x0, float y0, float x1, float y1, Color32 colour)
    {
        var image = Box(parent, name, x0, y0, x1, y1).AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite;
        image.type = sprite != null && sprite.border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    /// <summary>A tinted sprite stretched over the whole parent; it lets touches through.</summary>
    public static Image Fill(SceneObject parent, string name, Sprite? sprite, Color32 colour)
    {
        var o = parent.AddChild(name, isUi: true);
        o.rectTransform.Stretch();
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label whose text is <paramref name="sizeToHeight"/> of its box's height and
    /// shrinks further when it would not fit the width.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float x0, float y0, float x1, float y1,
        Color32 colour, TextAlign align = TextAlign.Center, bool bold = true, float sizeToHeight = 0.8f)
    {
        var label = Box(parent, name, x0, y0, x1, y1).AddComponent<TextLabel>();
        label.text = text;
        label.color = colour;
        label.alignment = align;
        label.bold = bold;
        label.sizeToHeight = sizeToHeight;
        return label;
    }

    /// <summary>A button: its picture catches touches and its click runs the handler (when given).</summary>
    public static (Button button, Image image) MakeButton(SceneObject parent, string name, Sprite? sprite,
        float x0, float y0, float x1, float y1, Action? onClick = null)
    {
        var img = Picture(parent, name, sprite, x0, y0, x1, y1, catchesTouches: true);
        var b = img.sceneObject.AddComponent<Button>();
        if (onClick != null)
        {
            b.onClick.AddListener(onClick);
        }
        return (b, img);
    }

    /// <summary>A root screen of the scene.</summary>
    public static Screen MakeScreen(Scene scene, string name, int order, bool shown, ScreenSpace space = ScreenSpace.Overlay)
    {
        var o = scene.CreateObject(name, isUi: true);
        var s = o.AddComponent<Screen>();
        s.renderSpace = space;
        s.sortingOrder = order;
        s.enabled = shown;
        return s;
    }
}
