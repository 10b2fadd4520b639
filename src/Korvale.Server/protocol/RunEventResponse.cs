namespace Korvale.Server.Protocol;

/// <summary>The event as the server stamped it.</summary>
public sealed record RunEventResponse(string Kind, int Frame, int Index, long ServerTimeMs);
