using Korvale.Desktop.Services.Leaderboard;

namespace Korvale.Desktop.Recording.Store;

/// <summary>The recordings' one line for a failure of the database, and what a damaged file
/// calls for: it is set aside on the main thread, as the leaderboard does.</summary>
internal sealed class RecordingTrouble(string filePath, Action<string> log, Action<Action>? post)
{
    /// <summary>The line for a failure; a damaged file is handed to the main thread.</summary>
    public string Line(StoreFailure failure, string reason, string consequence)
    {
        switch (failure)
        {
            case StoreFailure.Damaged:
                post?.Invoke(SetAsideIfDamaged);
                return $"recording: {filePath} is damaged ({reason}); {consequence}";
            case StoreFailure.Locked:
                return $"recording: {filePath} is locked by another program ({reason}); {consequence}";
            default:
                return $"recording: cannot use {filePath} ({reason}); {consequence}";
        }
    }

    /// <summary>On the main thread, where the leaderboard does its own work: the leaderboard's
    /// own check, which sets a damaged file aside (it may have been set aside meanwhile, or be
    /// fine again) and starts a fresh one.</summary>
    private void SetAsideIfDamaged()
    {
        var store = new LeaderboardStore(filePath);
        var outcome = store.Check();
        if (outcome.MovedTo != null)
        {
            var fresh = store.Check();
            log($"recording: {filePath} is damaged ({outcome.Reason}); moved it aside to {outcome.MovedTo}"
                + (fresh.Ok ? " and started a fresh one" : $"; a fresh one could not be made ({fresh.Reason})"));
        }
        else if (outcome.MoveProblem != null)
        {
            log($"recording: {filePath} is damaged ({outcome.Reason}) and could not be moved aside ({outcome.MoveProblem})");
        }
    }
}
