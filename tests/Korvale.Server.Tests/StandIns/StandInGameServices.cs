/*
 * Answers as game services with nobody signed in: sign-in and score reports end in false.
 */
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Server.Tests.StandIns;

/// <summary>A game-services client that never signs in.</summary>
internal sealed class StandInGameServices(World world) : IGameServices
{
    public bool IsSignedIn => false;
    public string LocalUserName => "tester";
    public string LocalUserId => "u1";
    public bool LocalUserIsUnderage => false;

    public void Initialize() { }

    public void SetDebugLogging(bool on) { }

    public void Activate() { }

    /// <summary>
    /// The refusal is posted to the world, not called directly, so the caller's own code finishes
    /// before its callback runs. The other callbacks here do the same.
    /// </summary>
    public void SignIn(Action<bool> completed) => world.Post(() => completed(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => world.Post(() => completed(false));

    public void ShowLeaderboardUI() { }

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed) => world.Post(() => completed(null));
}
