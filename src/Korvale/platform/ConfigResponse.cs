namespace Korvale.Platform;

/// <summary>Where fetched settings came from and whether the fetch succeeded.</summary>
public sealed record ConfigResponse(ConfigOrigin Origin, bool Succeeded, string? Error);
