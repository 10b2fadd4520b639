namespace Korvale.Server.Protocol;

/// <summary>A run to play: the seed it must use, the season it counts for and the server's clock
/// (Unix milliseconds and ISO 8601) when it was issued.</summary>
public sealed record StartRunResponse(string RunId, int Seed, int Season, long ServerTimeMs, string ServerTime);
