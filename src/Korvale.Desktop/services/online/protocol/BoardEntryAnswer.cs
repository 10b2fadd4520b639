/*
 * Carries one ranked row of a board, nested in BoardPageAnswer's list and OwnEntryAnswer.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record BoardEntryAnswer(long Rank, string PlayerId, string Name, int Score, string RunId);
