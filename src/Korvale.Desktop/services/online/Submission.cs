namespace Korvale.Desktop.Services.Online;

/// <summary>A run sent this session, as the leaderboard screen marks it: its score, whether it
/// was untimed, and the server's state (queued, accepted, rejected) with the reason of a
/// rejection.</summary>
public sealed record Submission(string RunId, int Score, bool Untimed, string State, string? Reason);
