namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>A timed run on the day's path the server issued: its id, the day's seed and the day.</summary>
public sealed record DailyRunAnswer(string RunId, int Seed, int Day, long ServerTimeMs);
