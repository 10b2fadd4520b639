namespace Korvale.Server.Protocol;

/// <summary>A timed run on the day's path: its id, the day's seed, the day it counts for, and
/// the server's clock when it was issued.</summary>
public sealed record DailyRunResponse(string RunId, int Seed, int Day, string Date, long ServerTimeMs, string ServerTime);
