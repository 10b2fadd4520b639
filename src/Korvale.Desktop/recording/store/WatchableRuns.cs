namespace Korvale.Desktop.Recording.Store;

/// <summary>The runs of a player there are to watch: the best and the last one kept (the same
/// run when there is one), or null for none.</summary>
public sealed record WatchableRuns(KeptRun? Best, KeptRun? Last)
{
    public static readonly WatchableRuns None = new(null, null);
}
