using Korvale.Engine;

namespace Korvale.Desktop.Services.Leaderboard;

public sealed partial class LeaderboardScreen : IRowWatchPanel
{
    /// <summary>Where a row's Watch button begins, as a fraction of the row's width.</summary>
    public const float WatchColumnStart = RowWatchPills.ColumnStart;

    public const string WatchCaption = RowWatchPills.WatchCaption;

    public const string LoadingCaption = RowWatchPills.LoadingCaption;

    private readonly RowWatchPills _pills;

    public LeaderboardScreen() => _pills = new RowWatchPills(() => IsOpen);

    /// <summary>The rows with a Watch button, each with its button, in the order offered.</summary>
    public IReadOnlyList<(LeaderboardRow Row, Button Button)> RowWatchButtons => _pills.Buttons;

    public IEnumerable<LeaderboardRow> ShownRows => Rows.Concat(AroundRows);

    /// <summary>Puts a Watch button at the end of <paramref name="row"/> (one of the rows shown);
    /// a click hands the row to <paramref name="watch"/> and leaves the screen open. A row offered
    /// again keeps its first button.</summary>
    public Button? OfferRowWatch(LeaderboardRow row, Action<LeaderboardRow> watch) => _pills.Offer(row, watch);

    /// <summary>The row's Watch button says that its run is on its way, or is ready again.</summary>
    public void SetRowLoading(LeaderboardRow row, bool loading) => _pills.SetLoading(row, loading);

    /// <summary>What the row's Watch button says now (null for a row without one).</summary>
    public string? RowWatchCaption(LeaderboardRow row) => _pills.Caption(row);
}
