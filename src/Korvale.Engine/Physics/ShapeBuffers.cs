using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// The per-step world buffers of destroyed colliders, kept for the next collider of the same
/// size: path pieces are copied and destroyed all the time, and their buffers would otherwise
/// be garbage within seconds. A taken buffer holds stale values; its new owner writes it whole
/// before reading it (see <see cref="ColliderState.EnsureWorld"/>).
/// </summary>
internal sealed class ShapeBuffers
{
    private readonly Dictionary<int, Stack<Vector2[]>> _vertices = new();
    private readonly Dictionary<int, Stack<Aabb[]>> _bounds = new();

    public Vector2[] TakeVertices(int length) => Take(_vertices, length);

    public Aabb[] TakeBounds(int length) => Take(_bounds, length);

    public void Return(Vector2[] buffer) => Keep(_vertices, buffer);

    public void Return(Aabb[] buffer) => Keep(_bounds, buffer);

    private static T[] Take<T>(Dictionary<int, Stack<T[]>> pool, int length)
    {
        if (length == 0)
        {
            return Array.Empty<T>();
        }
        return pool.TryGetValue(length, out var kept) && kept.TryPop(out var buffer) ? buffer : new T[length];
    }

    private static void Keep<T>(Dictionary<int, Stack<T[]>> pool, T[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }
        if (!pool.TryGetValue(buffer.Length, out var kept))
        {
            kept = new Stack<T[]>();
            pool[buffer.Length] = kept;
        }
        kept.Push(buffer);
    }
}
