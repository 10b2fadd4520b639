namespace Korvale.Server.Protocol;

/// <summary>A day's challenge: the day (days since 1970-01-01), its UTC date, the seed of its
/// path, the perfect pilot's score on it (null while it is being computed), until when its
/// board takes runs played offline, and the server's clock.</summary>
public sealed record DailyResponse(int Day, string Date, int Seed, int? Reference, long UntimedUntilMs, long ServerTimeMs);
