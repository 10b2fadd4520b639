namespace Korvale.Platform;

/// <summary>
/// Finds the recording of the ghost a choice names: the player's best run, or the run just above
/// the player's rank online. The work (a database, the network) is done off the main thread; the
/// answer is posted to the world and reaches the game between frames. Without one registered,
/// the game offers no ghosts.
/// </summary>
public interface IGhostSource
{
    void Find(GhostChoice choice, Action<GhostOffer> found);
}
