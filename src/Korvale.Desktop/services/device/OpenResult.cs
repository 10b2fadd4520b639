namespace Korvale.Desktop.Services.Device;

/// <summary>The outcome of one open, with a short reason for the log.</summary>
public sealed record OpenResult(OpenOutcome Outcome, string Detail);
