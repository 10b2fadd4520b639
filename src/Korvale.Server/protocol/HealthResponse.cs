namespace Korvale.Server.Protocol;

/// <summary>The server is up: its game build, role, store and schema, where its ranks come from,
/// and the verification queue's state.</summary>
public sealed record HealthResponse(string Status, string GameVersion, string Role, string Storage, string Ranks, int Schema, int Workers, int Waiting, int InFlight, int QueueLimit);
