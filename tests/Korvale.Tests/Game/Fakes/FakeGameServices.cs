/*
 * Plays the online game service for the tests, which set the outcomes beforehand and read the
 * recorded calls afterwards. Each answer is posted to the world, so a test must step a frame
 * before it sees the effect.
 */
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

/// <summary>A scripted game-services client; answers arrive on the next frame, in order.</summary>
internal sealed class FakeGameServices(World world) : IGameServices
{
    public bool SignInSucceeds { get; set; } = true;
    public bool ReportSucceeds { get; set; } = true;
    public LeaderboardEntry? OwnEntry { get; set; }
    public int SignIns { get; private set; }
    public List<long> Reported { get; } = new();

    /// <summary>The leaderboard identifiers passed to reports and loads, in order.</summary>
    public List<string> Boards { get; } = new();
    public int LeaderboardShown { get; private set; }
    public int Loads { get; private set; }

    public void Initialize() { }
    public void SetDebugLogging(bool on) { }
    public void Activate() { }

    public void SignIn(Action<bool> completed)
    {
        SignIns++;
        // The outcome is fixed at the call; changing the setting later affects only later
        // sign-ins.
        bool ok = SignInSucceeds;
        world.Post(() =>
        {
            // Set before the callback runs, so code called from it already sees the new state. A
            // failed sign-in sets it to false.
            IsSignedIn = ok;
            completed(ok);
        });
    }

    public bool IsSignedIn { get; set; }
    public string LocalUserName => "tester";
    public string LocalUserId => "u1";
    public bool LocalUserIsUnderage => false;

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        // Recorded even when the report is set to fail.
        Reported.Add(score);
        Boards.Add(leaderboardId);
        bool ok = ReportSucceeds;
        world.Post(() => completed(ok));
    }

    public void ShowLeaderboardUI() => LeaderboardShown++;

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, Action<LeaderboardEntry?> completed)
    {
        Loads++;
        Boards.Add(leaderboardId);
        // Taken now, so a read still under way answers with the score from when it was asked.
        var entry = OwnEntry;
        world.Post(() => completed(entry));
    }
}
