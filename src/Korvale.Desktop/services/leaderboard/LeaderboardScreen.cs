using System.Globalization;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>
/// The desktop leaderboard drawn over the game: a dark translucent panel with the best ten
/// scores (the player's own row highlighted, the first three ranks in medal colours) and the
/// player's rank. Its Close button, a click beside the panel, or Esc closes it. Buttons to watch the player's kept runs
/// may be added below the panel (LeaderboardScreen.Watch.cs).
/// </summary>
public sealed partial class LeaderboardScreen : ClosableOverlay
{
    public const int RowCount = 10;

    private static readonly Color32 Gold = new(255, 204, 72, 255);
    private static readonly Color32 Silver = new(206, 214, 228, 255);
    private static readonly Color32 Bronze = new(222, 148, 92, 255);

    /// <summary>The rows shown, best first.</summary>
    public IReadOnlyList<LeaderboardRow> Rows { get; private set; } = [];

    /// <summary>The line about the player's own place.</summary>
    public string Summary { get; private set; } = "";

    /// <summary>The player's own row and its neighbours, below the best rows.</summary>
    public IReadOnlyList<LeaderboardRow> AroundRows { get; private set; } = [];

    /// <summary>The line under the title naming the board.</summary>
    public string Source { get; private set; } = "";

    /// <summary>The notes on the player's runs, one line.</summary>
    public string Notes { get; private set; } = "";

    /// <summary>Builds the screen as a live root over the game. <paramref name="problem"/>, when
    /// given, replaces the rows with a line saying why there are none.</summary>
    public static LeaderboardScreen Open(World world, LeaderboardPage page, string? problem)
    {
        var root = OverlayKit.Screen(world, "Leaderboard Screen");
        var screen = new LeaderboardScreen
        {
            Rows = page.Rows,
            AroundRows = page.Around,
            Source = page.Source,
            Notes = string.Join("  ·  ", page.Notes),
        };
        root.Attach(screen);
        OverlayKit.Blocker(root, OverlayArt.Backdrop, screen.Dismiss);
        var panel = OverlayKit.Panel(root, "Panel", 0.06f, 0.09f, 0.94f, 0.91f);

        UiFactory.Label(panel, "Title", "Leaderboard", 0.06f, 0.885f, 0.94f, 0.965f, OverlayArt.Text, sizeToHeight: 0.78f);
        UiFactory.Label(panel, "Subtitle", page.Source, 0.06f, 0.845f, 0.94f, 0.885f, OverlayArt.Muted, bold: false, sizeToHeight: 0.7f);
        UiFactory.Tinted(panel, "Rule", null, 0.06f, 0.828f, 0.94f, 0.831f, OverlayArt.PanelEdge);
        UiFactory.Label(panel, "Rank Head", "RANK", 0.05f, 0.785f, 0.2f, 0.815f, OverlayArt.Muted, TextAlign.Left, bold: false, sizeToHeight: 0.75f);
        UiFactory.Label(panel, "Player Head", "PLAYER", 0.22f, 0.785f, 0.6f, 0.815f, OverlayArt.Muted, TextAlign.Left, bold: false, sizeToHeight: 0.75f);
        UiFactory.Label(panel, "Score Head", "SCORE", 0.6f, 0.785f, 0.78f, 0.815f, OverlayArt.Muted, TextAlign.Right, bold: false, sizeToHeight: 0.75f);

        const float top = 0.775f;
        float bottom = screen.Notes.Length > 0 ? 0.215f : 0.175f;
        int slots = page.Around.Count > 0 ? RowCount + 1 + page.Around.Count : RowCount;
        float pitch = (top - bottom) / slots;
        if (problem != null || page.Rows.Count == 0)
        {
            string text = problem ?? "No scores yet. Finish a run to set the first one.";
            UiFactory.Label(panel, "Empty", text, 0.08f, 0.42f, 0.92f, 0.56f, problem != null ? OverlayArt.Danger : OverlayArt.Muted, bold: false, sizeToHeight: 0.34f);
        }
        else
        {
            for (int i = 0; i < page.Rows.Count && i < RowCount; i++)
            {
                float y1 = top - i * pitch, y0 = y1 - pitch * 0.86f;
                screen.AddRow(panel, i, page.Rows[i], y0, y1);
            }
            if (page.Around.Count > 0)
            {
                float gap = top - RowCount * pitch;
                UiFactory.Label(panel, "Around Gap", "···", 0.05f, gap - pitch, 0.95f, gap, OverlayArt.Muted, bold: false, sizeToHeight: 0.6f);
                for (int i = 0; i < page.Around.Count; i++)
                {
                    float y1 = gap - (i + 1) * pitch, y0 = y1 - pitch * 0.86f;
                    screen.AddRow(panel, RowCount + i, page.Around[i], y0, y1);
                }
            }
        }
        if (screen.Notes.Length > 0)
        {
            UiFactory.Label(panel, "Notes", screen.Notes, 0.06f, 0.168f, 0.94f, 0.205f, OverlayArt.Muted, bold: false, sizeToHeight: 0.7f);
        }

        screen.Summary = SummaryOf(page, problem);
        UiFactory.Tinted(panel, "Rule 2", null, 0.06f, 0.158f, 0.94f, 0.161f, OverlayArt.PanelEdge);
        UiFactory.Label(panel, "Summary", screen.Summary, 0.06f, 0.085f, 0.94f, 0.145f, OverlayArt.Accent, sizeToHeight: 0.66f);
        KeyShortcuts.Mark(OverlayKit.Button(panel, "Close", "Close", 0.36f, 0.018f, 0.64f, 0.07f, OverlayArt.Quiet, OverlayArt.Text, screen.Dismiss, 0.5f),
            ShortcutKey.Confirm);
        return screen;
    }

    private void AddRow(SceneObject panel, int index, LeaderboardRow row, float y0, float y1)
    {
        var back = UiFactory.Tinted(panel, "Row " + (index + 1).ToString(CultureInfo.InvariantCulture), OverlayArt.Rounded,
            0.035f, y0, 0.965f, y1, row.IsOwn ? OverlayArt.OwnRow : index % 2 == 0 ? OverlayArt.Row : Color32.Clear);
        back.raycastTarget = false;
        var o = back.sceneObject;
        Color32 rankColour = row.Rank switch
        {
            1 => Gold,
            2 => Silver,
            3 => Bronze,
            _ => OverlayArt.Muted,
        };
        UiFactory.Label(o, "Rank", "#" + row.Rank.ToString(CultureInfo.InvariantCulture), 0.03f, 0.1f, 0.18f, 0.9f, rankColour, TextAlign.Left, sizeToHeight: 0.62f);
        UiFactory.Label(o, "Name", row.IsOwn ? row.PlayerName + "  (you)" : row.PlayerName, 0.2f, 0.1f, 0.58f, 0.9f, OverlayArt.Text, TextAlign.Left, bold: row.IsOwn, sizeToHeight: 0.58f);
        // The row's end is left for its Watch button (LeaderboardScreen.RowWatch.cs).
        UiFactory.Label(o, "Score", row.Score.ToString("N0", CultureInfo.InvariantCulture), 0.58f, 0.1f, WatchColumnStart - 0.02f, 0.9f, OverlayArt.Text, TextAlign.Right, sizeToHeight: 0.62f);
        _pills.AddFace(row, o);
    }

    private static string SummaryOf(LeaderboardPage page, string? problem)
    {
        if (problem != null)
        {
            return "Your rank is not available";
        }
        if (page.Own is not { } own)
        {
            return "You have no score on this board yet";
        }
        return "Your rank: #" + own.Rank.ToString(CultureInfo.InvariantCulture)
            + " of " + page.Players.ToString(CultureInfo.InvariantCulture)
            + "  ·  best " + own.Score.ToString("N0", CultureInfo.InvariantCulture);
    }
}
