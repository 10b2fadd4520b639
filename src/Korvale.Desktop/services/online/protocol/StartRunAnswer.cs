namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>A run the server issued: its id, the seed it must use and the server's clock.</summary>
public sealed record StartRunAnswer(string RunId, int Seed, int Season, long ServerTimeMs);
