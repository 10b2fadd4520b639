namespace Korvale.Platform;

/// <summary>
/// A leaderboard that times runs and knows ghosts: a run racing the ghost <c>name</c> is played
/// on that ghost's path, so its seed is the ghost's; the leaderboard hands it over (a seed it
/// issued for a run racing that ghost, or the ghost's own seed for a run it does not time) and
/// follows the run as it follows any other.
/// </summary>
public interface IGhostSeeds
{
    int NextSeed(string ghost, int ghostSeed);
}
