using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>A short line at the top of the screen, above every overlay, for
/// <see cref="Seconds"/> of game time; it takes no touch. A new notice replaces the one shown.</summary>
public sealed class WatchNotice : Component
{
    public const float Seconds = 3f;

    private float _left = Seconds;

    public string Text { get; private set; } = "";

    public static WatchNotice Show(World world, string text)
    {
        foreach (var old in world.Roots.Where(r => !r.IsDestroyed && r.GetComponent<WatchNotice>() != null).ToList())
        {
            world.Destroy(old);
        }
        var root = OverlayKit.Screen(world, "Watch Notice", OverlayKit.SortingOrder + 10);
        var notice = new WatchNotice { Text = text };
        root.Attach(notice);
        var pill = UiFactory.Tinted(root, "Pill", OverlayArt.Pill, 0.1f, 0.925f, 0.9f, 0.975f, OverlayArt.Panel);
        pill.raycastTarget = false;
        UiFactory.Label(pill.sceneObject, "Text", text, 0.07f, 0.1f, 0.93f, 0.9f, OverlayArt.Text, bold: false, sizeToHeight: 0.5f);
        return notice;
    }

    protected override void OnFrame()
    {
        _left -= world.Time.deltaTime;
        if (_left <= 0f)
        {
            Destroy(sceneObject);
        }
    }
}
