namespace Korvale.Server.Protocol;

public sealed record BoardCountResponse(int Season, long Total);
