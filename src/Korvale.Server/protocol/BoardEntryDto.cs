/*
 * One ranked row, shared by BoardPageResponse and BoardEntryResponse.
 */
namespace Korvale.Server.Protocol;

public sealed record BoardEntryDto(long Rank, string PlayerId, string Name, int Score, string RunId);
