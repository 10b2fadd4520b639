using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>The leaderboard service of a replay: nobody signs in and nothing is reported, so a
/// replay never touches a board. Answers come posted, as a real service's do.</summary>
internal sealed class ReplayGameServices(World world) : IGameServices
{
    public bool IsSignedIn => false;
    public string LocalUserName => "";
    public string LocalUserId => "";
    public bool LocalUserIsUnderage => false;

    public void Initialize()
    {
    }

    public void SetDebugLogging(bool on)
    {
    }

    public void Activate()
    {
    }

    public void SignIn(Action<bool> completed) => world.Post(() => completed(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => world.Post(() => completed(false));

    public void ShowLeaderboardUI()
    {
    }

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed) =>
        world.Post(() => completed(null));
}
