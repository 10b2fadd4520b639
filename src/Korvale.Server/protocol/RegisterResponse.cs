namespace Korvale.Server.Protocol;

/// <summary>The new player; the token is shown this once and cannot be read again.</summary>
public sealed record RegisterResponse(string PlayerId, string Name, string Token);
