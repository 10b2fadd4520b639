namespace Korvale.Platform;

/// <summary>An overlay drawn by a platform service (leaderboard, ad clip, review, share sheet)
/// that the game can close: <see cref="Dismiss"/> takes the neutral way out.</summary>
public interface IDismissibleOverlay
{
    bool IsOpen { get; }

    void Dismiss();
}
