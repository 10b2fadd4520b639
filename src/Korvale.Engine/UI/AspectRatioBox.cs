using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Keeps its object's rectangle at a width-to-height ratio: as large as fits inside the parent's
/// rectangle, centred in it. Children anchored to it then follow what an aspect-kept picture
/// shows, not the parent's whole box. It lays out when enabled and whenever the parent's size
/// changes (checked each frame).
/// </summary>
public sealed class AspectRatioBox : Component
{
    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>Width over height.</summary>
    public float Aspect { get; set; } = 1f;

    protected internal override void OnEnable() => Fit();

    protected internal override void OnFrame() => Fit();

    protected internal override void OnCloned() => _laidOutFor = new Vector2(-1f, -1f);

    /// <summary>Lays the rectangle out now, when the parent's size has changed since the last time.</summary>
    public void Fit()
    {
        if (sceneObject.transform.parent is not RectTransform parent || !(Aspect > 0f))
        {
            return;
        }
        var room = parent.size;
        if (room == _laidOutFor)
        {
            return;
        }
        _laidOutFor = room;
        var size = room.X / Math.Max(room.Y, 1e-6f) > Aspect ? new Vector2(room.Y * Aspect, room.Y) : new Vector2(room.X, room.X / Aspect);
        var r = sceneObject.rectTransform;
        r.anchorMin = new Vector2(0.5f, 0.5f);
        r.anchorMax = new Vector2(0.5f, 0.5f);
        r.offsetMin = -size / 2f;
        r.offsetMax = size / 2f;
    }
}
