using Korvale.Engine;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>A panel whose rows can carry a Watch pill (<see cref="RowWatchPills"/>): the
/// leaderboard screen and the daily panel.</summary>
public interface IRowWatchPanel
{
    bool IsOpen { get; }

    /// <summary>The rows shown now.</summary>
    IEnumerable<LeaderboardRow> ShownRows { get; }

    /// <summary>Puts a Watch pill at the end of a row shown; a click hands the row to
    /// <paramref name="watch"/> and leaves the panel open.</summary>
    Button? OfferRowWatch(LeaderboardRow row, Action<LeaderboardRow> watch);

    /// <summary>The row's pill says that its run is on its way, or is ready again.</summary>
    void SetRowLoading(LeaderboardRow row, bool loading);
}
