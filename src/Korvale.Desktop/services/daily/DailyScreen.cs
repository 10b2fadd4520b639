using System.Globalization;
using Korvale.Daily;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Services.Daily;

/// <summary>
/// The daily panel drawn over the menu: the day's UTC date, the top of the day's board (the
/// server's when signed in, otherwise the profiles' results on this computer), the player's best
/// today and rank, the perfect pilot's reference score, and Play, which plays the day's path.
/// Its Close button, a click beside the panel or Esc closes it. What it shows can be replaced
/// while it is open (<see cref="Show"/>), as answers come in. A row of a server's day board can
/// carry a Watch pill at its end (<see cref="RowWatchPills"/>), offered each time it is shown.
/// </summary>
public sealed class DailyScreen : ClosableOverlay, IRowWatchPanel
{
    private readonly RowWatchPills _pills;
    private SceneObject _panel = null!;
    private SceneObject? _content;

    public DailyScreen() => _pills = new RowWatchPills(() => IsOpen);

    public int Day { get; private set; }

    /// <summary>What is shown now.</summary>
    public DailyBoardView View { get; private set; } = null!;

    /// <summary>The player's best today on this computer, as shown.</summary>
    public int LocalBest { get; private set; }

    /// <summary>The reference line as shown.</summary>
    public string ReferenceText { get; private set; } = "";

    /// <summary>The line about the player's own best and place, as shown.</summary>
    public string Summary { get; private set; } = "";

    public Button PlayButton { get; private set; } = null!;

    /// <summary>Raised each time a board is shown (again), once its rows are in place.</summary>
    public event Action? Shown;

    /// <summary>The rows shown now (at most five).</summary>
    public IEnumerable<LeaderboardRow> ShownRows => View.Rows.Take(MaxRows);

    /// <summary>The rows with a Watch pill, each with its button, in the order offered.</summary>
    public IReadOnlyList<(LeaderboardRow Row, Button Button)> RowWatchButtons => _pills.Buttons;

    private const int MaxRows = 5;

    public static DailyScreen Open(World world, DailyBoardView view, int localBest, Action play)
    {
        var root = OverlayKit.Screen(world, "Daily Screen");
        var screen = new DailyScreen { Day = view.Day };
        root.Attach(screen);
        OverlayKit.Blocker(root, OverlayArt.Backdrop, screen.Dismiss);
        screen._panel = OverlayKit.Panel(root, "Panel", 0.06f, 0.14f, 0.94f, 0.86f);
        var panel = screen._panel;
        UiFactory.Label(panel, "Title", "Daily path", 0.06f, 0.89f, 0.94f, 0.965f, OverlayArt.Text, sizeToHeight: 0.78f);
        UiFactory.Label(panel, "Date", DateText(view.Day) + " (UTC)", 0.06f, 0.845f, 0.94f, 0.89f, OverlayArt.Accent, bold: false, sizeToHeight: 0.72f);
        UiFactory.Tinted(panel, "Rule", null, 0.06f, 0.832f, 0.94f, 0.835f, OverlayArt.PanelEdge);
        screen.PlayButton = KeyShortcuts.Mark(OverlayKit.Button(panel, "Play", "Play the daily path", 0.12f, 0.115f, 0.88f, 0.19f, OverlayArt.Accent, OverlayArt.AccentText, () =>
        {
            screen.Dismiss();
            play();
        }, 0.44f), ShortcutKey.Confirm);
        OverlayKit.Button(panel, "Close", "Close", 0.36f, 0.03f, 0.64f, 0.09f, OverlayArt.Quiet, OverlayArt.Text, screen.Dismiss, 0.5f);
        screen.Show(view, localBest);
        return screen;
    }

    /// <summary>Shows a day's board (again): the rows, the player's line and the reference.</summary>
    public void Show(DailyBoardView view, int localBest)
    {
        View = view;
        LocalBest = localBest;
        if (_content != null)
        {
            Destroy(_content);
        }
        _pills.Clear();
        var content = UiFactory.Box(_panel, "Content", 0, 0.2f, 1, 0.83f);
        _content = content;
        UiFactory.Label(content, "Source", view.Source, 0.06f, 0.915f, 0.94f, 0.975f, OverlayArt.Muted, bold: false, sizeToHeight: 0.7f);
        ReferenceText = view.Reference is int r
            ? "Perfect pilot's score: " + r.ToString("N0", CultureInfo.InvariantCulture)
            : "Perfect pilot's score: being worked out";
        UiFactory.Label(content, "Reference", ReferenceText, 0.06f, 0.83f, 0.94f, 0.9f, OverlayArt.Text, bold: false, sizeToHeight: 0.66f);
        const float top = 0.8f, pitch = 0.11f;
        if (view.Problem != null || view.Rows.Count == 0)
        {
            string text = view.Problem ?? "Nobody has played today's path yet. Be the first!";
            UiFactory.Label(content, "Empty", text, 0.08f, 0.42f, 0.92f, 0.62f, view.Problem != null ? OverlayArt.Danger : OverlayArt.Muted, bold: false, sizeToHeight: 0.3f);
        }
        for (int i = 0; i < view.Rows.Count && i < MaxRows; i++)
        {
            AddRow(content, i, view.Rows[i], top - (i + 1) * pitch, top - i * pitch - pitch * 0.14f);
        }
        int best = Math.Max(localBest, (int)Math.Min(view.Own?.Score ?? 0, int.MaxValue));
        Summary = best == 0
            ? "No score of yours today yet"
            : "Your best today: " + best.ToString("N0", CultureInfo.InvariantCulture)
                + (view.Own is { } own ? "  ·  #" + own.Rank.ToString(CultureInfo.InvariantCulture) + " of " + view.Players.ToString(CultureInfo.InvariantCulture) : "");
        UiFactory.Tinted(content, "Rule 2", null, 0.06f, 0.17f, 0.94f, 0.175f, OverlayArt.PanelEdge);
        UiFactory.Label(content, "Summary", Summary, 0.06f, 0.04f, 0.94f, 0.15f, OverlayArt.Accent, sizeToHeight: 0.6f);
        Shown?.Invoke();
    }

    /// <summary>Puts a Watch pill at the end of <paramref name="row"/> (one of the rows shown);
    /// a click hands the row to <paramref name="watch"/> and leaves the panel open.</summary>
    public Button? OfferRowWatch(LeaderboardRow row, Action<LeaderboardRow> watch) => _pills.Offer(row, watch);

    public void SetRowLoading(LeaderboardRow row, bool loading) => _pills.SetLoading(row, loading);

    /// <summary>What the row's Watch pill says now (null for a row without one).</summary>
    public string? RowWatchCaption(LeaderboardRow row) => _pills.Caption(row);

    /// <summary>The day as a date to read, e.g. "Friday 25 December 2026".</summary>
    public static string DateText(int day) =>
        DateOnly.ParseExact(DailyPath.DateOf(day), "yyyy-MM-dd", CultureInfo.InvariantCulture).ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);

    private void AddRow(SceneObject content, int index, LeaderboardRow row, float y0, float y1)
    {
        var back = UiFactory.Tinted(content, "Row " + (index + 1).ToString(CultureInfo.InvariantCulture), OverlayArt.Rounded,
            0.035f, y0, 0.965f, y1, row.IsOwn ? OverlayArt.OwnRow : index % 2 == 0 ? OverlayArt.Row : Color32.Clear);
        back.raycastTarget = false;
        var o = back.sceneObject;
        UiFactory.Label(o, "Rank", "#" + row.Rank.ToString(CultureInfo.InvariantCulture), 0.03f, 0.1f, 0.18f, 0.9f, OverlayArt.Muted, TextAlign.Left, sizeToHeight: 0.6f);
        // A ranked run's row leaves its end for the Watch pill; this computer's rows have none.
        bool pill = row.RunId != null;
        float split = pill ? 0.58f : 0.64f, scoreEnd = pill ? RowWatchPills.ColumnStart - 0.02f : 0.97f;
        UiFactory.Label(o, "Name", row.IsOwn ? row.PlayerName + "  (you)" : row.PlayerName, 0.2f, 0.1f, split, 0.9f, OverlayArt.Text, TextAlign.Left, bold: row.IsOwn, sizeToHeight: 0.56f);
        UiFactory.Label(o, "Score", row.Score.ToString("N0", CultureInfo.InvariantCulture), split, 0.1f, scoreEnd, 0.9f, OverlayArt.Text, TextAlign.Right, sizeToHeight: 0.6f);
        _pills.AddFace(row, o);
    }
}
