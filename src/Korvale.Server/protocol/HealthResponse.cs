namespace Korvale.Server.Protocol;

/// <summary>The server is up: its game build, schema, and the verification queue's state.</summary>
public sealed record HealthResponse(string Status, string GameVersion, int Schema, int Workers, int Waiting, int InFlight, int QueueLimit);
