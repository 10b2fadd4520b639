namespace Korvale.Recording.Replay;

/// <summary>What a replay found: the outcome it computed and, when that differs from the
/// recording, the first frame where the replay parted from it and how.</summary>
public sealed record ReplayVerdict(RunOutcome Computed, int? PartsAtFrame, string? Difference)
{
    public bool Matches => PartsAtFrame == null;
}
