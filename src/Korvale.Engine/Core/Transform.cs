using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object relative to its parent.
/// World values are derived from the parent chain on demand.
/// </summary>
public class Transform
{
    // Made with the first child: most objects (a piece's edge and respawn points) have none.
    private List<Transform>? _children;
    private Transform? _parent;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }

    private Vector3 _localPosition;

    /// <summary>Position in the parent's space. For a user-interface rectangle it is the pivot's
    /// place relative to the parent's pivot, and setting it moves the rectangle's offsets.</summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation about the z axis, in degrees, counter-clockwise.</summary>
    public float localRotation { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent => _parent;

    public int childCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => (_children ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];

    /// <summary>The translation this transform applies inside its parent's space.</summary>
    protected virtual Vector3 LocalTranslation => _localPosition;

    /// <summary>Sets the parent; the local values are kept as they are.</summary>
    public void SetParent(Transform? newParent)
    {
        if (_parent == newParent)
        {
            return;
        }
        for (var p = newParent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("a transform cannot become its own descendant");
            }
        }
        _parent?._children?.Remove(this);
        _parent = newParent;
        if (newParent != null)
        {
            (newParent._children ??= new List<Transform>()).Add(this);
        }
    }

    internal void DetachFromParent()
    {
        _parent?._children?.Remove(this);
        _parent = null;
    }

    /// <summary>Rotation in the world, in degrees.</summary>
    public float rotation => _parent == null ? localRotation : _parent.rotation + localRotation;

    /// <summary>Scale in the world (x and y multiply down the chain; rotation is about z only).</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    /// <summary>Maps a point of this transform's local space into the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Rotate(local * localScale, localRotation) + LocalTranslation;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Rotate(p - LocalTranslation, -localRotation);
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>World position of this transform's origin.</summary>
    public Vector3 position
    {
        get => _parent == null ? LocalTranslation : _parent.TransformPoint(LocalTranslation);
        set
        {
            var inParent = _parent == null ? value : _parent.InverseTransformPoint(value);
            localPosition += inParent - LocalTranslation;
        }
    }

    /// <summary>
    /// Moves along this object's own axes by a distance in world units: the world rotation
    /// applies, the scale of this object and of its parents does not.
    /// </summary>
    public void Translate(Vector3 distance)
    {
        var worldDelta = Rotate(distance, rotation);
        position += worldDelta;
    }

    public static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
