namespace Korvale.Server.Storage;

/// <summary>One reported moment: what, at which of the run's frames, and the server's own clock
/// when it arrived (Unix milliseconds).</summary>
public sealed record StretchEvent(StretchKind Kind, int Frame, long AtMs);
