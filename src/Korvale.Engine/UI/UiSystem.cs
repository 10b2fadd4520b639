using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// Screens in drawing order, touch hit-testing and button clicks. At frame step 1, after the
/// touches are sampled: a touch that begins over a clickable button presses it (the button
/// holds the input selection); when that touch ends over the same button, the button's click
/// handlers run; the selection is released when the finger lifts or is cancelled.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Screen> _screens = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Dictionary<int, Button> _pressed = new();
    private readonly List<Screen> _orderScratch = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>Screens in the order they were created.</summary>
    public IReadOnlyList<Screen> Screens => _screens;

    /// <summary>The widget that holds the input selection (a pressed button), if any.</summary>
    public Component? selected { get; private set; }

    internal void AddScreen(Screen s) => _screens.Add(s);

    internal void RemoveScreen(Screen s) => _screens.Remove(s);

    internal void AddGraphic(Graphic g)
    {
        if (!_graphics.Contains(g))
        {
            _graphics.Add(g);
        }
    }

    internal void RemoveGraphic(Graphic g) => _graphics.Remove(g);

    internal bool IsPressing(Button b) => _pressed.ContainsValue(b);

    /// <summary>Whether a finger holds a press on a button at or under an object (its button
    /// may since have been hidden or destroyed: a press lasts until the finger lifts).</summary>
    public bool IsPressingWithin(SceneObject root)
    {
        foreach (var b in _pressed.Values)
        {
            for (Transform? t = b.transform; t != null; t = t.parent)
            {
                if (t.sceneObject == root)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Lets go of the presses a button holds, without a click: the fingers stay down and
    /// press nothing.</summary>
    public void LetGo(Button b)
    {
        List<int>? fingers = null;
        foreach (var (finger, pressed) in _pressed)
        {
            if (pressed == b)
            {
                (fingers ??= new List<int>()).Add(finger);
            }
        }
        if (fingers == null)
        {
            return;
        }
        foreach (int finger in fingers)
        {
            _pressed.Remove(finger);
        }
        Release(b);
    }

    /// <summary>Screens sorted for drawing: by sorting order, then creation order.</summary>
    public void GetDrawOrder(List<Screen> into)
    {
        into.Clear();
        into.AddRange(_screens);
        for (int i = 1; i < into.Count; i++)
        {
            var s = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > s.sortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = s;
        }
    }

    /// <summary>Whether the finger's current position is over a shown widget that catches touches.</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        var input = _world.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == fingerId)
            {
                return IsOverWidget(t.position);
            }
        }
        return false;
    }

    public bool IsOverWidget(Vector2 pixel)
    {
        for (int i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (g.raycastTarget && g.IsShown && Contains(g.rectTransform, g.screen!, pixel))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The button a touch at a pixel presses, or null. The touch hits the topmost widget under it
    /// that catches touches (a button's rectangle, or a graphic with <see cref="Graphic.raycastTarget"/>);
    /// the press goes to the nearest button at or above that widget, so a button's picture and
    /// label press it, and a panel or backdrop hides the buttons beneath it.
    /// </summary>
    public Button? ButtonAt(Vector2 pixel)
    {
        GetDrawOrder(_orderScratch);
        for (int i = _orderScratch.Count - 1; i >= 0; i--)
        {
            var s = _orderScratch[i];
            if (!s.enabled || !s.sceneObject.activeInHierarchy)
            {
                continue;
            }
            var hit = TopmostHit(s.sceneObject, s, pixel);
            if (hit != null)
            {
                for (Transform? t = hit.transform; t != null; t = t.parent)
                {
                    if (t.sceneObject.GetComponent<Button>() is { enabled: true } b)
                    {
                        return b.interactable ? b : null;
                    }
                }
                return null;
            }
        }
        return null;
    }

    /// <summary>The topmost object under a pixel that catches touches, children above parents.</summary>
    private static SceneObject? TopmostHit(SceneObject o, Screen s, Vector2 pixel)
    {
        if (!o.activeSelf || o.IsDestroyed)
        {
            return null;
        }
        var t = o.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = TopmostHit(t.GetChild(i).sceneObject, s, pixel);
            if (hit != null)
            {
                return hit;
            }
        }
        if (o == s.sceneObject)
        {
            return null;
        }
        bool catches = o.GetComponent<Button>() is { enabled: true }
            || o.GetComponent<Graphic>() is { raycastTarget: true, enabled: true };
        return catches && Contains(o.rectTransform, s, pixel) ? o : null;
    }

    private static bool Contains(RectTransform r, Screen s, Vector2 pixel)
    {
        var p = s.PixelToOutput(pixel);
        var (min, max) = r.OutputCorners();
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Frame step 1, after sampling: presses, clicks and the selection.</summary>
    internal void Process()
    {
        var input = _world.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    var b = ButtonAt(t.position);
                    if (b != null)
                    {
                        _pressed[t.fingerId] = b;
                        selected = b;
                    }
                    break;
                case TouchPhase.Ended:
                    if (_pressed.Remove(t.fingerId, out var pressed))
                    {
                        Release(pressed);
                        if (pressed.IsClickable && ButtonAt(t.position) == pressed)
                        {
                            try
                            {
                                pressed.onClick.Invoke();
                            }
                            catch (Exception e)
                            {
                                _world.ReportFault(e, pressed, "click");
                            }
                        }
                    }
                    break;
                case TouchPhase.Canceled:
                    if (_pressed.Remove(t.fingerId, out var cancelled))
                    {
                        Release(cancelled);
                    }
                    break;
            }
        }
    }

    private void Release(Button b)
    {
        if (selected == b && !_pressed.ContainsValue(b))
        {
            selected = null;
        }
    }

    internal void Clear()
    {
        _pressed.Clear();
        selected = null;
    }
}
