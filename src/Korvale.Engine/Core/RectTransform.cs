using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The transform of a user-interface object: a rectangle laid out in its parent's rectangle
/// by anchors (fractions of the parent) and offsets (canvas units) for its lower-left and
/// upper-right corners. Its <see cref="Transform.localPosition"/> is where that places its pivot,
/// relative to the parent's pivot; setting the local position (or moving the transform) shifts
/// both offsets by the same amount, so the rectangle keeps its size. The local scale scales
/// about the pivot. A rectangle's own local space has its origin at its pivot. The root of a
/// screen is placed by the screen itself.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor, canvas units.</summary>
    public Vector2 offsetMin { get; set; }

    /// <summary>Offset of the upper-right corner from the upper-right anchor, canvas units.</summary>
    public Vector2 offsetMax { get; set; }

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Set by a screen on its root: the root's rectangle is the whole canvas.</summary>
    internal Screen? RootOf { get; set; }

    /// <summary>Anchors and offsets in one call.</summary>
    public RectTransform Set(Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        anchorMin = aMin;
        anchorMax = aMax;
        offsetMin = oMin;
        offsetMax = oMax;
        return this;
    }

    /// <summary>A rectangle of a fixed size placed at an anchor point with its pivot there.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2? pivotAt = null, Vector2 offset = default)
    {
        var pv = pivotAt ?? new Vector2(0.5f, 0.5f);
        pivot = pv;
        anchorMin = anchor;
        anchorMax = anchor;
        offsetMin = offset - size * pv;
        offsetMax = offset + size * (Vector2.One - pv);
        return this;
    }

    /// <summary>Stretches over the parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 size
    {
        get
        {
            if (RootOf != null)
            {
                return RootOf.CanvasSize;
            }
            var ps = ParentSize();
            return new Vector2(
                (anchorMax.X - anchorMin.X) * ps.X + offsetMax.X - offsetMin.X,
                (anchorMax.Y - anchorMin.Y) * ps.Y + offsetMax.Y - offsetMin.Y);
        }
    }

    /// <summary>The rectangle in its own local space (origin at the pivot): x, y, width, height.</summary>
    public (float x, float y, float w, float h) LocalRect
    {
        get
        {
            var s = size;
            return (-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private float _z;

    public override Vector3 localPosition
    {
        get => IsLaidOut ? LocalTranslation : base.localPosition;
        set
        {
            if (!IsLaidOut)
            {
                base.localPosition = value;
                return;
            }
            var now = LocalTranslation;
            var d = new Vector2(value.X - now.X, value.Y - now.Y);
            offsetMin += d;
            offsetMax += d;
            _z = value.Z;
        }
    }

    private bool IsLaidOut => RootOf == null && parent is RectTransform;

    protected override Vector3 LocalTranslation
    {
        get
        {
            if (RootOf != null || parent is not RectTransform p)
            {
                return base.LocalTranslation;
            }
            var ps = p.size;
            var pp = p.pivot;
            float pl = -pp.X * ps.X, pb = -pp.Y * ps.Y;
            float left = pl + anchorMin.X * ps.X + offsetMin.X;
            float right = pl + anchorMax.X * ps.X + offsetMax.X;
            float bottom = pb + anchorMin.Y * ps.Y + offsetMin.Y;
            float top = pb + anchorMax.Y * ps.Y + offsetMax.Y;
            return new Vector3(left + pivot.X * (right - left), bottom + pivot.Y * (top - bottom), _z);
        }
    }

    /// <summary>The screen whose tree holds this rectangle, if any.</summary>
    public Screen? Screen
    {
        get
        {
            for (Transform? t = this; t != null; t = t.parent)
            {
                if (t is RectTransform r && r.RootOf != null)
                {
                    return r.RootOf;
                }
            }
            return null;
        }
    }

    /// <summary>Corners of the rectangle in the screen's output space (pixels for overlay screens,
    /// world units for camera-space screens): lower-left and upper-right, axis aligned.</summary>
    public (Vector2 min, Vector2 max) OutputCorners()
    {
        var (x, y, w, h) = LocalRect;
        var a = TransformPoint(new Vector3(x, y, 0));
        var b = TransformPoint(new Vector3(x + w, y + h, 0));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.size : Vector2.Zero;
}
