using System.Globalization;
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;

namespace Korvale.Desktop.Services.Leaderboard;

public sealed partial class LeaderboardScreen
{
    /// <summary>The watch buttons shown, by name ("Watch Best", "Watch Last", or "Watch Run"
    /// when the best run is also the last).</summary>
    public IReadOnlyList<Button> WatchButtons { get; private set; } = [];

    /// <summary>Adds a button below the panel for the player's best and last runs (one when they
    /// are the same run); a click hands the run to <paramref name="watch"/> and leaves the screen open.</summary>
    public void OfferRuns(WatchableRuns runs, Action<KeptRun> watch)
    {
        if (!IsOpen || WatchButtons.Count > 0)
        {
            return;
        }
        var buttons = new List<Button>();
        if (runs.Best != null && runs.Last != null && runs.Best.Id == runs.Last.Id)
        {
            buttons.Add(WatchButton("Watch Run", "Watch your run", runs.Best, 0.25f, 0.75f, watch));
        }
        else
        {
            if (runs.Best != null)
            {
                buttons.Add(WatchButton("Watch Best", "Watch best", runs.Best, 0.08f, 0.49f, watch));
            }
            if (runs.Last != null)
            {
                buttons.Add(WatchButton("Watch Last", "Watch last", runs.Last, 0.51f, 0.92f, watch));
            }
        }
        WatchButtons = buttons;
    }

    private Button WatchButton(string name, string caption, KeptRun run, float x0, float x1, Action<KeptRun> watch) =>
        OverlayKit.Button(sceneObject, name, caption + "  ·  " + run.Score.ToString("N0", CultureInfo.InvariantCulture), x0, 0.018f, x1, 0.075f,
            OverlayArt.Accent, OverlayArt.AccentText, () => watch(run), captionHeight: 0.5f);
}
