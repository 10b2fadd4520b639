using System.Numerics;
using Korvale.Engine;

namespace Korvale.UI;

/// <summary>
/// Keys press buttons the way a finger does: <see cref="Press"/> queues a press and a release on
/// the centre of the marked button (<see cref="KeyShortcut"/>), so the click goes through the
/// engine's UI like any tap and a run's recording holds it as the pointer events it is. The
/// button a key presses is the one marked for it on the topmost shown screen that a tap on its
/// centre would press now: a button hidden under a panel, a message or an overlay is not, nor
/// one whose centre is off the screen (the theme page parked beside the menu).
/// </summary>
public static class KeyShortcuts
{
    /// <summary>The finger a key presses with (the mouse's).</summary>
    public const int FingerId = 0;

    /// <summary>Marks a button for a key.</summary>
    public static Button Mark(Button button, ShortcutKey key)
    {
        button.sceneObject.AddComponent<KeyShortcut>().Key = key;
        return button;
    }

    /// <summary>The button <paramref name="key"/> presses now, or null.</summary>
    public static Button? Find(World world, ShortcutKey key)
    {
        var screens = new List<Screen>();
        world.Ui.GetDrawOrder(screens);
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            var s = screens[i];
            if (s.enabled && !s.IsDestroyed && s.sceneObject.activeInHierarchy && s.renderSpace == ScreenSpace.Overlay
                && Search(world, s.sceneObject, key) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Queues a tap on the button <paramref name="key"/> presses, for the next frame.
    /// False when there is none, or a finger is on the screen (one finger cannot press two
    /// things, and the game follows only one).</summary>
    public static bool Press(World world, ShortcutKey key)
    {
        var input = world.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            if (input.GetTouch(i).phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return false;
            }
        }
        if (Find(world, key) is not { } button)
        {
            return false;
        }
        var at = Centre(button);
        input.Push(new PointerEvent(FingerId, PointerEventKind.Down, at));
        input.Push(new PointerEvent(FingerId, PointerEventKind.Up, at));
        return true;
    }

    /// <summary>The centre of a button in screen pixels.</summary>
    public static Vector2 Centre(Button button)
    {
        var (min, max) = button.rectTransform.OutputCorners();
        return (min + max) / 2f;
    }

    private static Button? Search(World world, SceneObject o, ShortcutKey key)
    {
        if (!o.activeSelf || o.IsDestroyed)
        {
            return null;
        }
        if (o.GetComponent<KeyShortcut>() is { enabled: true } mark && mark.Key == key
            && o.GetComponent<Button>() is { IsClickable: true } button
            && Centre(button) is var at && at.X >= 0 && at.Y >= 0 && at.X < world.ScreenWidth && at.Y < world.ScreenHeight
            && world.Ui.ButtonAt(at) == button)
        {
            return button;
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (Search(world, t.GetChild(i).sceneObject, key) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
