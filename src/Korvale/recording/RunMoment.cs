namespace Korvale.Recording;

/// <summary>The moments of a run that begin or end a stretch of live play, as they happen.</summary>
public enum RunMoment
{
    /// <summary>The run began (frame 0).</summary>
    Start,

    /// <summary>The player hit the path's edge.</summary>
    Crash,

    /// <summary>A revive was granted.</summary>
    Revive,

    /// <summary>The live run was paused.</summary>
    Pause,

    /// <summary>The paused run became live again.</summary>
    Resume,

    /// <summary>The run's game over began (or the paused run was left); the recording's last frame.</summary>
    End,
}
