namespace Korvale.Server.Protocol;

/// <summary>A moment of the run as it happens: start, crash, revive, pause, resume or end, at the
/// run's frame (0 is the frame it began in).</summary>
public sealed record RunEventRequest(string Kind, int Frame);
