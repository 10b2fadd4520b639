namespace Korvale.Desktop.Recording.Store;

/// <summary>
/// Which kept runs go once a new one is in: every player's best run and the last
/// <see cref="LastRuns"/> runs stay, the rest go; then, while all of them together are over
/// <see cref="MaxTotalBytes"/>, the oldest goes first among those that are nobody's best, then
/// among the other players' bests. The new run and its player's best always stay: each
/// recording is at most half the bound, so the two fit.
/// </summary>
internal static class KeepPolicy
{
    public const int LastRuns = 20;

    public const long MaxTotalBytes = 8L * 1024 * 1024;

    /// <summary>The rows to delete.</summary>
    public static List<long> Prune(IReadOnlyList<StoredRun> runs, long newest, string playerId, int lastRuns = LastRuns, long maxTotalBytes = MaxTotalBytes)
    {
        var byAge = runs.OrderByDescending(r => r.Id).ToList();
        var kept = new List<StoredRun>();
        var gone = new List<long>();
        for (int i = 0; i < byAge.Count; i++)
        {
            var run = byAge[i];
            if (i < lastRuns || run.IsBest || run.Id == newest)
            {
                kept.Add(run);
            }
            else
            {
                gone.Add(run.Id);
            }
        }
        long total = kept.Sum(r => r.Bytes);
        foreach (var run in kept.OrderBy(r => r.IsBest).ThenBy(r => r.Id))
        {
            if (total <= maxTotalBytes)
            {
                break;
            }
            bool mustStay = run.Id == newest || (run.IsBest && string.Equals(run.PlayerId, playerId, StringComparison.Ordinal));
            if (!mustStay)
            {
                gone.Add(run.Id);
                total -= run.Bytes;
            }
        }
        return gone;
    }
}
