using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Korvale.Engine;

/// <summary>
/// Deep copy of a template hierarchy. Objects, transforms and components are copied; every
/// reference field (also inside arrays) that points into the copied hierarchy is redirected to
/// the copy, references outside stay as they are. A list or other collection field that holds
/// objects of the hierarchy cannot be redirected and makes the copy fail (use an array).
/// The fields are found by reflection; <see cref="Component"/>'s annotation keeps them in a
/// trimmed or ahead-of-time compiled build.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    // The working sets of one copy, kept per thread for the next (a world runs on one thread).
    // A copy made from inside another's OnCloned makes sets of its own.
    [ThreadStatic]
    private static Dictionary<object, object>? _map;

    [ThreadStatic]
    private static List<Component>? _copied;

    public static SceneObject Clone(SceneObject source)
    {
        var map = _map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copied = _copied ?? new List<Component>();
        _map = null;
        _copied = null;
        try
        {
            var copy = CopyTree(source, null, map, copied);
            foreach (var c in copied)
            {
                Remap(c, map);
            }
            foreach (var c in copied)
            {
                c.OnCloned();
            }
            return copy;
        }
        finally
        {
            map.Clear();
            copied.Clear();
            _map = map;
            _copied = copied;
        }
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<Component> copied)
    {
        var dst = new SceneObject(src.name, src.transform is RectTransform) { tag = src.tag };
        if (!src.activeSelf)
        {
            dst.SetActive(false);
        }
        map[src] = dst;
        map[src.transform] = dst.transform;
        CopyTransform(src.transform, dst.transform);
        dst.transform.SetParent(parent);
        foreach (var comp in src.Components)
        {
            if (comp.IsRemoved)
            {
                continue;
            }
            var cc = comp.ShallowCopy();
            map[comp] = cc;
            copied.Add(cc);
            dst.Attach(cc);
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            CopyTree(src.transform.GetChild(i).sceneObject, dst.transform, map, copied);
        }
        return dst;
    }

    private static void CopyTransform(Transform s, Transform d)
    {
        d.localPosition = s.localPosition;
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
        if (s is RectTransform rs && d is RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin;
            rd.anchorMax = rs.anchorMax;
            rd.offsetMin = rs.offsetMin;
            rd.offsetMax = rs.offsetMax;
            rd.pivot = rs.pivot;
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }
            if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
            }
            else if (value is Array arr)
            {
                if (NeedsRemap(arr, map))
                {
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }
                    f.SetValue(c, copy);
                }
            }
            else if (value is IEnumerable items and not ICollection { Count: 0 } && NeedsRemap(items, map))
            {
                throw new InvalidOperationException(
                    $"{c.GetType().Name}.{f.Name} of {c.sceneObject.name} holds objects of the template being copied in a {value.GetType().Name}, "
                    + "which a copy cannot redirect to its own objects; hold them in an array");
            }
        }
    }

    private static bool NeedsRemap(IEnumerable items, Dictionary<object, object> map)
    {
        foreach (var e in items)
        {
            if (e != null && map.ContainsKey(e))
            {
                return true;
            }
        }
        return false;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(Component); t = BaseOf(t))
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsCandidate(f.FieldType))
                    {
                        fields.Add(f);
                    }
                }
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }

    /// <summary>The base class of a component type: a component type too (the walk stops at
    /// <see cref="Component"/>), so the annotation on Component keeps its fields as well.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every class between a component type and Component derives from Component, whose DynamicallyAccessedMembers annotation applies to all its derived types.")]
    [return: DynamicallyAccessedMembers(Component.ReflectedMembers)]
    private static Type? BaseOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => type.BaseType;

    /// <summary>Whether a field of this type may hold an object of a hierarchy: an object,
    /// transform or component, or an array or collection whose elements may.</summary>
    private static bool IsCandidate(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))
        {
            return false;
        }
        if (t.IsArray)
        {
            return IsCandidate(t.GetElementType()!);
        }
        if (t == typeof(object) || typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
            || typeof(Component).IsAssignableFrom(t))
        {
            return true;
        }
        if (!typeof(IEnumerable).IsAssignableFrom(t))
        {
            return false;
        }
        // A generic collection holds what its type arguments allow (List<Vector2[]> holds no object).
        return !t.IsGenericType || t.GetGenericArguments().Any(IsCandidate);
    }
}
