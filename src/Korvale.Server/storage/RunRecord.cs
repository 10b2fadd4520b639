namespace Korvale.Server.Storage;

/// <summary>A run the server issued: whose, its seed, the season it counts for, when it was
/// issued and (once decided) the score the server computed or the reason it was refused.</summary>
public sealed record RunRecord(
    string Id,
    string PlayerId,
    int Seed,
    int Season,
    long IssuedMs,
    RunState State,
    long? SubmittedMs,
    int? Score,
    string? Reason,
    string? Detail);
