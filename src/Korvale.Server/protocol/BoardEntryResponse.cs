/*
 * Pairs a single entry with its board's total, giving its rank context.
 */
namespace Korvale.Server.Protocol;

public sealed record BoardEntryResponse(int Season, string Board, long Total, BoardEntryDto Entry);
