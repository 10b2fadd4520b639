namespace Korvale.Server.Storage;

/// <summary>A registered player: the token itself is never stored, only its SHA-256.</summary>
public sealed record PlayerRecord(string Id, string Name, byte[] TokenHash, long CreatedMs);
