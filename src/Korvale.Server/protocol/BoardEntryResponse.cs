namespace Korvale.Server.Protocol;

public sealed record BoardEntryResponse(int Season, long Total, BoardEntryDto Entry);
