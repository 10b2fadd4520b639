using Korvale.Platform;

namespace Korvale.Recording;

/// <summary>The advertising service as a recorded run sees it: every load and show answer
/// passes through the recorder on its way to the game's listener.</summary>
internal sealed class RecordingAdvertising(IAdvertising inner, RunRecorder recorder) : IAdvertising
{
    public string Name => inner.Name;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) =>
        inner.Initialize(gameId, testMode, listener);

    public void Load(string adUnitId, IAdsLoadListener listener)
    {
        recorder.EnterCall();
        try
        {
            inner.Load(adUnitId, new RecordingAdListener(recorder, listener, null));
        }
        finally
        {
            recorder.LeaveCall();
        }
    }

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        recorder.EnterCall();
        try
        {
            inner.Show(adUnitId, new RecordingAdListener(recorder, null, listener));
        }
        finally
        {
            recorder.LeaveCall();
        }
    }
}
