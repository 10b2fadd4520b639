namespace Korvale.Server.Storage;

/// <summary>Where a run is: started and being played, submitted and waiting for (or in) a
/// replay, or decided. A decided run never changes again.</summary>
public enum RunState
{
    Open,
    Queued,
    Accepted,
    Rejected,

    /// <summary>The player started newer runs and this one was given up unsubmitted.</summary>
    Abandoned,
}
