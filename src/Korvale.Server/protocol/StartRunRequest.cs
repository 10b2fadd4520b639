namespace Korvale.Server.Protocol;

/// <summary>The game build the client plays (<c>GameBuild.Version</c>); it must be the server's.
/// <paramref name="Ghost"/>, when given, is the ranked run the run races: it gets that run's seed.</summary>
public sealed record StartRunRequest(string GameVersion, string? Ghost = null);
