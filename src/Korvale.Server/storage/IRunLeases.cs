namespace Korvale.Server.Storage;

/// <summary>
/// The verification queue shared by several processes: a queued run is verified by the process
/// that holds its lease. A lease ends when its holder gives it back or lets it run out (the
/// holder died, or lost the database for longer than the lease); then any process may take the
/// run again. A run is still decided once: the verdict's change of state expects it queued.
/// </summary>
public interface IRunLeases
{
    /// <summary>Takes (or renews) the lease of a queued run for this process; false when the
    /// run is decided or another process holds it.</summary>
    Task<bool> ClaimAsync(string runId, CancellationToken ct);

    /// <summary>Takes up to <paramref name="max"/> queued runs whose lease has ended (or that
    /// never had one), oldest submission first, passing over rows another process is taking at
    /// the same moment.</summary>
    Task<IReadOnlyList<string>> ClaimFreeAsync(int max, CancellationToken ct);

    /// <summary>The queued runs, counted up to <paramref name="upTo"/>.</summary>
    Task<int> QueuedAsync(int upTo, CancellationToken ct);

    /// <summary>Gives back every lease this process holds on runs still queued.</summary>
    Task<int> ReleaseAllAsync(CancellationToken ct);
}
