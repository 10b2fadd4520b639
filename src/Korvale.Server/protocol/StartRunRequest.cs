namespace Korvale.Server.Protocol;

/// <summary>The game build the client plays (<c>GameBuild.Version</c>); it must be the server's.</summary>
public sealed record StartRunRequest(string GameVersion);
