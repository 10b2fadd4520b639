using Korvale.Platform;

namespace Korvale.Recording;

/// <summary>The network as a recorded run sees it: every change of its answer is recorded.</summary>
internal sealed class RecordingNetwork(INetwork inner, RunRecorder recorder) : INetwork
{
    private bool? _last;

    public bool IsReachable
    {
        get
        {
            bool now = inner.IsReachable;
            if (_last != now)
            {
                if (_last != null)
                {
                    recorder.EnterCall();
                    recorder.Answer(AnswerKind.NetworkChanged, now ? 1 : 0);
                    recorder.LeaveCall();
                }
                _last = now;
            }
            return now;
        }
    }

    /// <summary>The answer as a run begins: later answers are recorded against it.</summary>
    internal bool Peek()
    {
        _last = inner.IsReachable;
        return _last.Value;
    }
}
