/*
 * Pairs one board row with its board's season and total; a null entry fails to parse.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record OwnEntryAnswer(int Season, string Board, long Total, BoardEntryAnswer Entry);
