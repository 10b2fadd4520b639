/*
 * Holds one page of a board; "next" may be null, but JSON lacking it fails to parse.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record BoardPageAnswer(int Season, string Board, long Total, IReadOnlyList<BoardEntryAnswer> Entries, string? Next);
