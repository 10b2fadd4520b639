namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>How one operation on the leaderboard file went.</summary>
/// <param name="Failure">Why it failed, or <see cref="StoreFailure.None"/>.</param>
/// <param name="Reason">What SQLite or the checks said, for the log; empty on success.</param>
/// <param name="ScoresSetAside">Rows whose score was not one the game can have, moved to the
/// side table before the operation's own work (the operation went on without them).</param>
/// <param name="MovedTo">Where an unusable file was set aside, when it was.</param>
/// <param name="MoveProblem">Why an unusable file could not be set aside, when it could not.</param>
public readonly record struct StoreOutcome(StoreFailure Failure, string Reason, int ScoresSetAside = 0, string? MovedTo = null, string? MoveProblem = null)
{
    public static readonly StoreOutcome Done = new(StoreFailure.None, "");

    public bool Ok => Failure == StoreFailure.None;
}
