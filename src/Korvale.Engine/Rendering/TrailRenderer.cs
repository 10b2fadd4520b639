using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A fading ribbon behind a moving object. While emitting, the object's world position is
/// recorded once per frame (after physics); points older than <see cref="time"/> fade out.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 128;

    private Vector2[] _points = new Vector2[Capacity];
    private double[] _stamps = new double[Capacity];
    private int _head;
    private int _count;

    public bool emitting { get; set; } = true;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.35f;

    public float startWidth { get; set; } = 0.3f;

    public float endWidth { get; set; }

    public Color32 startColor { get; set; } = Color32.White;

    public Color32 endColor { get; set; } = Color32.White.WithAlpha(0);

    public int sortingOrder { get; set; }

    public int PointCount => _count;

    /// <summary>Point i, 0 being the oldest, with its age in seconds.</summary>
    public (Vector2 position, float age) GetPoint(int i)
    {
        int idx = (_head - _count + i + Capacity) % Capacity;
        return (_points[idx], (float)(world.Time.time - _stamps[idx]));
    }

    public void Clear() => _count = 0;

    internal void Record(double now)
    {
        while (_count > 0 && now - _stamps[(_head - _count + Capacity) % Capacity] > time)
        {
            _count--;
        }
        if (!emitting)
        {
            return;
        }
        var p = transform.position;
        _points[_head] = new Vector2(p.X, p.Y);
        _stamps[_head] = now;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity)
        {
            _count++;
        }
    }

    protected internal override void OnEnable() => world.Trails.Add(this);

    protected internal override void OnDisable() => world.Trails.Remove(this);

    protected internal override void OnCloned()
    {
        _points = new Vector2[Capacity];
        _stamps = new double[Capacity];
        _head = 0;
        _count = 0;
    }
}
