using System.Collections;
using System.Reflection;

namespace Korvale.Engine;

/// <summary>
/// Deep copy of a template hierarchy. Objects, transforms and components are copied; every
/// reference field (also inside arrays and lists) that points into the copied hierarchy is
/// redirected to the copy, references outside stay as they are.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                Remap(c, map);
            }
        }
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                c.OnCloned();
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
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
            dst.Attach(cc);
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            CopyTree(src.transform.GetChild(i).sceneObject, dst.transform, map);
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
            else if (value is Array arr && NeedsRemap(arr, map))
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
            else if (value is IList list && value.GetType().IsGenericType && NeedsRemap(list, map))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list)
                {
                    copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                }
                f.SetValue(c, copy);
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

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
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

    private static bool IsCandidate(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))
        {
            return false;
        }
        return t == typeof(object) || typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
            || typeof(Component).IsAssignableFrom(t) || t.IsArray || typeof(IList).IsAssignableFrom(t);
    }
}
