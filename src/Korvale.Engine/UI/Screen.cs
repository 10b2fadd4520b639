using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A top-level user-interface panel on the root object of a rectangle tree. It scales its
/// canvas to the pixel size of the screen: the scale factor is
/// s = (W / reference width)^(1 − weight) × (H / reference height)^weight, and the canvas is
/// W / s by H / s canvas units. A disabled screen is neither drawn nor hit-tested; its objects
/// and components keep running.
/// </summary>
public sealed class Screen : Component
{
    private Vector2 _referenceResolution = new(720, 1280);
    private float _matchWidthOrHeight;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Refresh();
        }
    }

    /// <summary>The width–height weight: 0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            Refresh();
        }
    }

    public ScreenSpace renderSpace { get; set; } = ScreenSpace.Overlay;

    /// <summary>Higher orders are drawn later (on top) and hit-tested first.</summary>
    public int sortingOrder { get; set; }

    public static float ComputeScaleFactor(float width, float height, Vector2 reference, float weight) =>
        MathF.Pow(width / reference.X, 1f - weight) * MathF.Pow(height / reference.Y, weight);

    public float scaleFactor => sceneObject.world == null
        ? 1f
        : ComputeScaleFactor(world.ScreenWidth, world.ScreenHeight, _referenceResolution, _matchWidthOrHeight);

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (sceneObject.world == null)
            {
                return _referenceResolution;
            }
            float s = scaleFactor;
            return new Vector2(world.ScreenWidth / s, world.ScreenHeight / s);
        }
    }

    /// <summary>Re-places the root for the current screen size and scaling.</summary>
    public void Refresh()
    {
        if (sceneObject?.world == null)
        {
            return;
        }
        var root = sceneObject.rectTransform;
        root.RootOf = this;
        root.pivot = new Vector2(0.5f, 0.5f);
        if (renderSpace == ScreenSpace.Overlay)
        {
            float s = scaleFactor;
            root.localPosition = new Vector3(world.ScreenWidth / 2f, world.ScreenHeight / 2f, 0);
            root.localScale = new Vector3(s, s, 1);
        }
        else
        {
            float unit = (world.MainCamera?.viewHeight ?? 10f) / CanvasSize.Y;
            root.localPosition = Vector3.Zero;
            root.localScale = new Vector3(unit, unit, 1);
        }
    }

    protected internal override void OnCreate()
    {
        if (sceneObject.transform is not RectTransform || sceneObject.transform.parent != null)
        {
            throw new InvalidOperationException("a screen belongs on a root user-interface object");
        }
        world.Ui.AddScreen(this);
        Refresh();
    }

    protected internal override void OnDestroy() => world.Ui.RemoveScreen(this);

    /// <summary>Converts a screen pixel position into this screen's output space.</summary>
    internal Vector2 PixelToOutput(Vector2 pixel)
    {
        if (renderSpace == ScreenSpace.Overlay || world.MainCamera == null)
        {
            return pixel;
        }
        var w = world.MainCamera.ScreenToWorldPoint(new Vector3(pixel, 0));
        return new Vector2(w.X, w.Y);
    }
}
