namespace Korvale.Recording;

/// <summary>How a run ended: its score and the frames where it crashed and was revived.</summary>
public sealed record RunOutcome(int Score, IReadOnlyList<int> Crashes, IReadOnlyList<int> Revives)
{
    public bool SameAs(RunOutcome other) =>
        Score == other.Score && Crashes.SequenceEqual(other.Crashes) && Revives.SequenceEqual(other.Revives);
}
