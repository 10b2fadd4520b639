namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>A new player: the id, the name as the server keeps it, and the secret token.</summary>
public sealed record RegisterAnswer(string PlayerId, string Name, string Token);
