using System.Globalization;
using Korvale.Engine;
using Korvale.Scenes;

namespace Korvale.Recording.Replay;

/// <summary>The strips over a replay shown in a window: the top one says that this is a replay,
/// whose run it is and its score, how fast it plays and whether it is paused; the bottom one which
/// keys do what. They take no touches, so they cannot change the run.</summary>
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
        // Thin strips at the top and bottom edges, to leave the run's clock, score and sprite in view.
        var shade = new Color32(0, 0, 0, 150);
        var top = UiFactory.Tinted(root, "Strip", null, 0f, 0.964f, 1f, 1f, shade);
        var bottom = UiFactory.Tinted(root, "Keys Strip", null, 0f, 0f, 1f, 0.03f, shade);
        top.raycastTarget = false;
        bottom.raycastTarget = false;
        var state = UiFactory.Label(top.sceneObject, "Text", "", 0.03f, 0.1f, 0.97f, 0.9f, new Color32(255, 255, 255, 255), sizeToHeight: 0.66f);
        var keys = UiFactory.Label(bottom.sceneObject, "Keys", "Space pauses · 1, 2, 4 set the speed · Esc leaves",
            0.03f, 0.1f, 0.97f, 0.9f, new Color32(210, 210, 210, 255), bold: false, sizeToHeight: 0.62f);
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
