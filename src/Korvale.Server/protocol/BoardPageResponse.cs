namespace Korvale.Server.Protocol;

/// <summary>A page of the board, best first; <see cref="Next"/> fetches the page after it (null
/// on the last).</summary>
public sealed record BoardPageResponse(int Season, string Board, long Total, IReadOnlyList<BoardEntryDto> Entries, string? Next);
