namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record StartRunRequest(string GameVersion);
