namespace Korvale.Server.Protocol;

/// <summary>Where a run is: open, queued, accepted (with the score the server computed),
/// rejected (with a reason code and a line of detail) or abandoned.</summary>
public sealed record RunStatusResponse(string RunId, string State, int? Score, string? Reason, string? Detail);
