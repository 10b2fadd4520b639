/*
 * Receives the outcome of IAdvertising.Load; in a recorded run a RecordingAdListener takes the
 * reports first and forwards them.
 */
namespace Korvale.Platform;

public interface IAdsLoadListener
{
    void OnAdLoaded(string adUnitId);

    void OnAdFailedToLoad(string adUnitId, AdsLoadError error, string message);
}
