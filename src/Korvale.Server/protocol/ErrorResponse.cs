namespace Korvale.Server.Protocol;

/// <summary>Every refused request's body: a stable code and a line for people.</summary>
public sealed record ErrorResponse(string Error, string Message);
