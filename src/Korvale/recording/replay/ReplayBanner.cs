using System.Globalization;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Recording.Replay;

/// <summary>The strip over a replay shown in a window: it says that this is a replay, whose run
/// it is and its score, how fast it plays and whether it is paused, and which keys do what. It
/// takes no touches, so it cannot change the run.</summary>
public sealed class ReplayBanner
{
    private readonly TextLabel _state;
    private readonly string _who;
    private readonly int _score;

    private ReplayBanner(TextLabel state, string who, int score)
    {
        _state = state;
        _who = who;
        _score = score;
    }

    /// <summary>The first line as it reads now.</summary>
    public string Text => _state.text;

    public static ReplayBanner Show(World world, string who, int score)
    {
        var root = ReplayScreen.Create(world, "Replay Banner", 1020);
        var strip = UiFactory.Tinted(root, "Strip", null, 0f, 0.93f, 1f, 1f, new Color32(0, 0, 0, 150));
        strip.raycastTarget = false;
        var white = new Color32(255, 255, 255, 255);
        var state = UiFactory.Label(strip.sceneObject, "Text", "", 0.03f, 0.45f, 0.97f, 0.95f, white, sizeToHeight: 0.7f);
        var keys = UiFactory.Label(strip.sceneObject, "Keys", "Space pauses · 1, 2, 4 set the speed · Esc leaves",
            0.03f, 0.05f, 0.97f, 0.45f, new Color32(200, 200, 200, 255), bold: false, sizeToHeight: 0.62f);
        state.raycastTarget = false;
        keys.raycastTarget = false;
        var banner = new ReplayBanner(state, who, score);
        banner.Set(1, false);
        return banner;
    }

    /// <summary>Shows the speed (game frames per shown frame) and whether the replay is paused.</summary>
    public void Set(int speed, bool paused)
    {
        var inv = CultureInfo.InvariantCulture;
        string text = $"REPLAY · {_who} · {_score.ToString(inv)} · {speed.ToString(inv)}x";
        _state.text = paused ? text + " · PAUSED" : text;
    }
}
