/*
 * Gives a board's size without any entries, serialized through ProtocolJson.
 */
namespace Korvale.Server.Protocol;

public sealed record BoardCountResponse(int Season, string Board, long Total);
