/*
 * Receives the reports of one IAdvertising.Show call, on the main thread; in a recorded run they
 * pass through a RecordingAdListener first.
 */
namespace Korvale.Platform;

public interface IAdsShowListener
{
    void OnAdShowStart(string adUnitId);

    void OnAdShowClick(string adUnitId);

    void OnAdShowFailure(string adUnitId, AdsShowError error, string message);

    void OnAdShowComplete(string adUnitId, AdsShowCompletionState showCompletionState);
}
