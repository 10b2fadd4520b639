using System.Globalization;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Recording.Replay;

/// <summary>The strip over a replay shown in a window: it says that this is a replay, whose run
/// it is and its score. It takes no touches, so it cannot change the run.</summary>
public static class ReplayBanner
{
    public static SceneObject Show(World world, string who, int score)
    {
        var root = ReplayScreen.Create(world, "Replay Banner", 1020);
        var strip = UiFactory.Tinted(root, "Strip", null, 0f, 0.955f, 1f, 1f, new Color32(0, 0, 0, 150));
        strip.raycastTarget = false;
        string text = $"REPLAY · {who} · {score.ToString(CultureInfo.InvariantCulture)} · Esc leaves";
        var label = UiFactory.Label(strip.sceneObject, "Text", text, 0.03f, 0.1f, 0.97f, 0.9f, new Color32(255, 255, 255, 255), sizeToHeight: 0.62f);
        label.raycastTarget = false;
        return root;
    }
}
