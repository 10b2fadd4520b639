using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>
/// The advertising service of a replay: it never plays a clip, but hands the game's listeners
/// the recorded answers. Posted answers are delivered by the replayer before their frame; an
/// answer that came inside the game's own call to the service is given inside the same call
/// in the replay.
/// </summary>
internal sealed class ScriptedAdvertising(Func<int> frame) : IAdvertising
{
    private readonly Queue<RecordedAnswer> _inline = new();
    private IAdsLoadListener? _load;
    private IAdsShowListener? _show;
    private string _unit = "";

    public string Name => "Replay";

    public void Queue(RecordedAnswer inlineAnswer) => _inline.Enqueue(inlineAnswer);

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
    }

    public void Load(string adUnitId, IAdsLoadListener listener)
    {
        _unit = adUnitId;
        _load = listener;
        DeliverInline();
    }

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        _unit = adUnitId;
        _show = listener;
        DeliverInline();
    }

    /// <summary>Gives a recorded answer to the listener it was meant for.</summary>
    public void Deliver(RecordedAnswer a)
    {
        const string message = "as recorded";
        switch (a.Kind)
        {
            case AnswerKind.AdLoaded:
                _load?.OnAdLoaded(_unit);
                break;
            case AnswerKind.AdLoadFailed:
                _load?.OnAdFailedToLoad(_unit, (AdsLoadError)a.Code, message);
                break;
            case AnswerKind.AdShowStarted:
                _show?.OnAdShowStart(_unit);
                break;
            case AnswerKind.AdShowClicked:
                _show?.OnAdShowClick(_unit);
                break;
            case AnswerKind.AdShowCompleted:
                _show?.OnAdShowComplete(_unit, (AdsShowCompletionState)a.Code);
                break;
            case AnswerKind.AdShowFailed:
                _show?.OnAdShowFailure(_unit, (AdsShowError)a.Code, message);
                break;
        }
    }

    private void DeliverInline()
    {
        int now = frame();
        while (_inline.Count > 0 && _inline.Peek().Frame <= now)
        {
            Deliver(_inline.Dequeue());
        }
    }
}
