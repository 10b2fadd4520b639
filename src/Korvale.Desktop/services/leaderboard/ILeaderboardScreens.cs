namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>A game-services client that draws the leaderboard screen over the game and says
/// when it has opened (the runs to watch are added to it).</summary>
public interface ILeaderboardScreens
{
    event Action<LeaderboardScreen>? ScreenOpened;
}
