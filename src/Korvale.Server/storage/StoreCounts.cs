namespace Korvale.Server.Storage;

/// <summary>How many runs are in each state, and how many acceptances are recorded.</summary>
public sealed record StoreCounts(long Open, long Queued, long Accepted, long Rejected, long Acceptances);
