using Korvale.Engine;

namespace Korvale.Recording;

/// <summary>What one of the game's message windows shows, as a recording keeps it: open (bit 2)
/// and which of its first ten parts, in depth-first order, are shown (bits 3 to 12).</summary>
internal static class MessageWindowState
{
    /// <summary>The bits below hold the window's number.</summary>
    public const int NumberMask = 3;

    private const int Open = 4;
    private const int Parts = 10;

    /// <summary>A list kept for <see cref="Of"/>, which runs every frame while a window is open.</summary>
    [ThreadStatic]
    private static List<SceneObject>? _scratch;

    private static List<SceneObject> Scratch => _scratch ??= new List<SceneObject>(Parts);

    public static int Of(SceneObject? window)
    {
        if (window == null || !window.activeInHierarchy)
        {
            return 0;
        }
        var parts = Scratch;
        parts.Clear();
        Collect(window, parts);
        int state = Open;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].activeSelf)
            {
                state |= 8 << i;
            }
        }
        return state;
    }

    /// <summary>Opens or closes the window showing exactly the parts the state names.</summary>
    public static void Apply(SceneObject window, int state)
    {
        bool open = (state & Open) != 0;
        if (open)
        {
            var parts = new List<SceneObject>();
            Collect(window, parts);
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].SetActive((state & (8 << i)) != 0);
            }
        }
        window.SetActive(open);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        var t = o.transform;
        for (int c = 0; c < t.childCount && into.Count < Parts; c++)
        {
            var child = t.GetChild(c).sceneObject;
            into.Add(child);
            Collect(child, into);
        }
    }
}
