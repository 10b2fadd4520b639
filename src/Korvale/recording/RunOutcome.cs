namespace Korvale.Recording;

/// <summary>How a run ended: its score and the frames where it crashed and was revived, and
/// where it was paused and resumed. A crash or a pause ends a stretch of live play; a resume
/// begins one (in the frame of the touch that made the run live again), and so does the first
/// touch after a revive.</summary>
public sealed record RunOutcome(int Score, IReadOnlyList<int> Crashes, IReadOnlyList<int> Revives)
{
    /// <summary>The frames where the live run was paused, ascending.</summary>
    public IReadOnlyList<int> Pauses { get; init; } = [];

    /// <summary>The frames where a paused run became live again, ascending; one for each pause
    /// but, when the run ended paused, the last.</summary>
    public IReadOnlyList<int> Resumes { get; init; } = [];

    public bool SameAs(RunOutcome other) =>
        Score == other.Score && Crashes.SequenceEqual(other.Crashes) && Revives.SequenceEqual(other.Revives)
        && Pauses.SequenceEqual(other.Pauses) && Resumes.SequenceEqual(other.Resumes);
}
