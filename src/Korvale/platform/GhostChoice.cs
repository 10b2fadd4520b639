namespace Korvale.Platform;

/// <summary>Which ghost a run races, as the menu's ghost pill sets it; stored under
/// <see cref="Scoring.PreferenceKeys.ghostChoice"/> by these numbers (never renumber them).</summary>
public enum GhostChoice
{
    Off = 0,

    /// <summary>The player's own best run.</summary>
    MyBest = 1,

    /// <summary>The run just above the player's rank on the online board.</summary>
    AboveMe = 2,
}
