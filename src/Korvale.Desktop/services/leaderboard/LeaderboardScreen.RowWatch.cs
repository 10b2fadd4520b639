using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;

namespace Korvale.Desktop.Services.Leaderboard;

public sealed partial class LeaderboardScreen
{
    /// <summary>Where a row's Watch button begins, as a fraction of the row's width.</summary>
    public const float WatchColumnStart = 0.82f;

    public const string WatchCaption = "Watch";

    public const string LoadingCaption = "Loading…";

    private readonly List<(LeaderboardRow Row, SceneObject Face)> _rowFaces = new();
    private readonly Dictionary<LeaderboardRow, Button> _rowWatch = new(ReferenceEqualityComparer.Instance);

    /// <summary>The rows with a Watch button, each with its button, in the order offered.</summary>
    public IReadOnlyList<(LeaderboardRow Row, Button Button)> RowWatchButtons => _rowWatch.Select(p => (p.Key, p.Value)).ToList();

    /// <summary>Puts a Watch button at the end of <paramref name="row"/> (one of the rows shown);
    /// a click hands the row to <paramref name="watch"/> and leaves the screen open. A row offered
    /// again keeps its first button.</summary>
    public Button? OfferRowWatch(LeaderboardRow row, Action<LeaderboardRow> watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (!IsOpen || _rowWatch.ContainsKey(row))
        {
            return null;
        }
        var face = _rowFaces.Find(f => ReferenceEquals(f.Row, row)).Face;
        if (face == null)
        {
            return null;
        }
        var button = OverlayKit.Button(face, "Watch", WatchCaption, WatchColumnStart, 0.12f, 0.985f, 0.88f, OverlayArt.Accent, OverlayArt.AccentText,
            () => watch(row), captionHeight: 0.5f);
        _rowWatch.Add(row, button);
        return button;
    }

    /// <summary>The row's Watch button says that its run is on its way, or is ready again.</summary>
    public void SetRowLoading(LeaderboardRow row, bool loading)
    {
        if (IsOpen && _rowWatch.TryGetValue(row, out var button) && CaptionOf(button) is { } label)
        {
            label.text = loading ? LoadingCaption : WatchCaption;
        }
    }

    /// <summary>What the row's Watch button says now (null for a row without one).</summary>
    public string? RowWatchCaption(LeaderboardRow row) =>
        _rowWatch.TryGetValue(row, out var button) ? CaptionOf(button)?.text : null;

    private static TextLabel? CaptionOf(Button button)
    {
        var t = button.sceneObject.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).sceneObject.GetComponent<TextLabel>() is { } label)
            {
                return label;
            }
        }
        return null;
    }
}
