namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>Where a submitted run is: queued, accepted (with the server's score) or rejected (why).</summary>
public sealed record RunStatusAnswer(string RunId, string State, int? Score, string? Reason, string? Detail);
