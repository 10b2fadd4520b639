/*
 * Sits between the advertising service and the game's listener during a recorded run.
 * RecordingAdvertising makes a new one for each Load or Show call and sets only the matching
 * listener, the other being null. Each report is recorded before it is forwarded, so anything the
 * game does in response comes after the answer that caused it.
 */
using Korvale.Platform;

namespace Korvale.Recording;

/// <summary>Records an advertising answer, then hands it on to the game's listener.</summary>
internal sealed class RecordingAdListener(RunRecorder recorder, IAdsLoadListener? load, IAdsShowListener? show)
    : IAdsLoadListener, IAdsShowListener
{
    public void OnAdLoaded(string adUnitId)
    {
        recorder.Answer(AnswerKind.AdLoaded, 0);
        load?.OnAdLoaded(adUnitId);
    }

    public void OnAdFailedToLoad(string adUnitId, AdsLoadError error, string message)
    {
        // Only the error's number is kept, e.g. NoFill as 1; the ad unit and message reach the
        // game's listener but not the recording.
        recorder.Answer(AnswerKind.AdLoadFailed, (int)error);
        load?.OnAdFailedToLoad(adUnitId, error, message);
    }

    public void OnAdShowStart(string adUnitId)
    {
        recorder.Answer(AnswerKind.AdShowStarted, 0);
        show?.OnAdShowStart(adUnitId);
    }

    public void OnAdShowClick(string adUnitId)
    {
        recorder.Answer(AnswerKind.AdShowClicked, 0);
        show?.OnAdShowClick(adUnitId);
    }

    public void OnAdShowFailure(string adUnitId, AdsShowError error, string message)
    {
        recorder.Answer(AnswerKind.AdShowFailed, (int)error);
        show?.OnAdShowFailure(adUnitId, error, message);
    }

    public void OnAdShowComplete(string adUnitId, AdsShowCompletionState showCompletionState)
    {
        recorder.Answer(AnswerKind.AdShowCompleted, (int)showCompletionState);
        show?.OnAdShowComplete(adUnitId, showCompletionState);
    }
}
