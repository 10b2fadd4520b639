using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The Watch pills at the end of a panel's rows (the leaderboard screen's and the daily
/// panel's): the faces of the rows shown, the pill put on a row when its run can be watched, and
/// its caption, which says "Loading…" while the run is on its way. Once the panel is closed no
/// pill is put on and none changes.
/// </summary>
public sealed class RowWatchPills(Func<bool> panelOpen)
{
    /// <summary>Where a row's pill begins, as a fraction of the row's width; the row's own text
    /// ends before it.</summary>
    public const float ColumnStart = 0.82f;

    public const string WatchCaption = "Watch";

    public const string LoadingCaption = "Loading…";

    private readonly List<(LeaderboardRow Row, SceneObject Face)> _faces = new();
    private readonly Dictionary<LeaderboardRow, Button> _pills = new(ReferenceEqualityComparer.Instance);

    /// <summary>The rows with a pill, each with its button, in the order offered.</summary>
    public IReadOnlyList<(LeaderboardRow Row, Button Button)> Buttons => _pills.Select(p => (p.Key, p.Value)).ToList();

    /// <summary>A row is shown on <paramref name="face"/>; a pill for it goes there.</summary>
    public void AddFace(LeaderboardRow row, SceneObject face) => _faces.Add((row, face));

    /// <summary>The rows shown are gone (the panel shows others now), and their pills with them.</summary>
    public void Clear()
    {
        _faces.Clear();
        _pills.Clear();
    }

    /// <summary>Puts a pill at the end of <paramref name="row"/> (one of the rows shown); a click
    /// hands the row to <paramref name="watch"/>. A row offered again keeps its first pill, and a
    /// row not shown gets none (null).</summary>
    public Button? Offer(LeaderboardRow row, Action<LeaderboardRow> watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (!panelOpen() || _pills.ContainsKey(row))
        {
            return null;
        }
        var face = _faces.Find(f => ReferenceEquals(f.Row, row)).Face;
        if (face == null)
        {
            return null;
        }
        var button = OverlayKit.Button(face, "Watch", WatchCaption, ColumnStart, 0.12f, 0.985f, 0.88f, OverlayArt.Accent, OverlayArt.AccentText,
            () => watch(row), captionHeight: 0.5f);
        _pills.Add(row, button);
        return button;
    }

    /// <summary>The row's pill says that its run is on its way, or is ready again.</summary>
    public void SetLoading(LeaderboardRow row, bool loading)
    {
        if (panelOpen() && _pills.TryGetValue(row, out var button) && CaptionOf(button) is { } label)
        {
            label.text = loading ? LoadingCaption : WatchCaption;
        }
    }

    /// <summary>What the row's pill says now (null for a row without one).</summary>
    public string? Caption(LeaderboardRow row) =>
        _pills.TryGetValue(row, out var button) ? CaptionOf(button)?.text : null;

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
