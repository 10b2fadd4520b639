namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>Starts a run; <paramref name="Ghost"/> names the ranked run it races (null: none).</summary>
public sealed record StartRunRequest(string GameVersion, string? Ghost = null);
