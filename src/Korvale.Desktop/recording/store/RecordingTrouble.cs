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

    /// <summary>On the main thread, where the leaderboard does its own work: checks the file
    /// again (it may have been set aside meanwhile) and, when it is still damaged, sets it aside
    /// as the leaderboard does and starts a fresh one.</summary>
    private void SetAsideIfDamaged()
    {
        var store = new LeaderboardStore(filePath);
        if (store.Check() != StoreFailure.Damaged)
        {
            return;
        }
        string reason = store.LastError;
        string? aside = store.SetAside(out string? problem);
        if (aside == null)
        {
            log($"recording: {filePath} is damaged ({reason}) and could not be moved aside ({problem})");
            return;
        }
        var fresh = store.Check();
        log($"recording: {filePath} is damaged ({reason}); moved it aside to {aside}"
            + (fresh == StoreFailure.None ? " and started a fresh one" : $"; a fresh one could not be made ({store.LastError})"));
    }
}
