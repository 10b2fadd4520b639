namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>A day's challenge as the server tells it: the day, its seed and the perfect pilot's
/// score on it (null while the server computes it).</summary>
public sealed record DailyAnswer(int Day, string Date, int Seed, int? Reference, long UntimedUntilMs, long ServerTimeMs);
