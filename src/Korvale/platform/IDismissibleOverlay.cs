namespace Korvale.Platform;

/// <summary>
/// Something a platform service draws over the game (a leaderboard screen, an ad card, a review
/// prompt, a share sheet) that code can close as well as the player. The demo pilot uses it to
/// get past whatever a service has put up.
/// </summary>
public interface IDismissibleOverlay
{
    /// <summary>Shown and waiting for the player.</summary>
    bool IsOpen { get; }

    /// <summary>Takes the neutral way out (close, not now, cancel, or skip once skipping is
    /// allowed); does nothing when that way is not open yet or the overlay is closed.</summary>
    void Dismiss();
}
