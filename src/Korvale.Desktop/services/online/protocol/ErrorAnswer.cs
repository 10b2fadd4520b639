/*
 * Carries the server's error reply; a missing or null member fails the parse.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record ErrorAnswer(string Error, string Message);
