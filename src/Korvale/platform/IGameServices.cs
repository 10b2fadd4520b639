namespace Korvale.Platform;

/// <summary>
/// The game-services client: sign-in and leaderboards. Every operation returns at once and
/// completes later through its handler, on the main thread between frames.
/// </summary>
public interface IGameServices
{
    /// <summary>Initialises the client with its default configuration.</summary>
    void Initialize();

    void SetDebugLogging(bool on);

    /// <summary>Makes this client the one the following operations address.</summary>
    void Activate();

    void SignIn(Action<bool> completed);

    bool IsSignedIn { get; }

    string LocalUserName { get; }

    string LocalUserId { get; }

    bool LocalUserIsUnderage { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>Shows the service's own leaderboard screen over the game.</summary>
    void ShowLeaderboardUI();

    /// <summary>Loads rows starting at the player's own entry, from the public all-time board;
    /// the handler gets the player's own entry, or null when there is none.</summary>
    void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed);
}
