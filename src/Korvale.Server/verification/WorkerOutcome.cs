/*
 * Decides whether a run is judged, rejected or retried once.
 */
namespace Korvale.Server.Verification;

public enum WorkerOutcome
{
    Answered,
    TimedOut,
    /// <summary>
    /// Covers nonsense answers too.
    /// </summary>
    Died,
}
