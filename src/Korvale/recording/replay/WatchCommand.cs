namespace Korvale.Recording.Replay;

/// <summary>What a viewer of a replay can ask for: pause or resume it, or play it at one, two or
/// four game frames per shown frame.</summary>
public enum WatchCommand
{
    None,
    PauseOrResume,
    Speed1,
    Speed2,
    Speed4,
}
