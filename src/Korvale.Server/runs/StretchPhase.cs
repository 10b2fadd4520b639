namespace Korvale.Server.Runs;

/// <summary>Where a run stands between two reported events.</summary>
public enum StretchPhase
{
    NotStarted,
    Live,
    Crashed,
    PausedLive,
    PausedCrashed,
    Over,
}
