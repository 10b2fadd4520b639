namespace Korvale.Recording;

/// <summary>
/// The long logs of one finished run as the recorder kept them, in chunks taken from its pools.
/// Whoever was handed the recording holds them (the recorder while it is its last recording, an
/// archive until it has kept it); when the last holder lets go, the chunks go back to the pools
/// for a later run, and the logs can no longer be read.
/// </summary>
internal sealed class RunLogs
{
    private readonly ChunkedLog<float> _frameTimes;
    private readonly ChunkedLog<RecordedPointer> _pointers;
    private readonly ChunkedLog<byte> _checks;
    private int _holds = 1;

    public RunLogs(ChunkedLog<float> frameTimes, ChunkedLog<RecordedPointer> pointers, ChunkedLog<byte> checks)
    {
        _frameTimes = frameTimes;
        _pointers = pointers;
        _checks = checks;
        FrameCount = frameTimes.Count;
        PointerCount = pointers.Count;
        CheckCount = checks.Count;
    }

    public int FrameCount { get; }

    public int PointerCount { get; }

    public int CheckCount { get; }

    public ChunkedLog<float> FrameTimes => Readable()._frameTimes;

    public ChunkedLog<RecordedPointer> Pointers => Readable()._pointers;

    public ChunkedLog<byte> Checks => Readable()._checks;

    public void Hold()
    {
        int holds;
        do
        {
            holds = Volatile.Read(ref _holds);
            if (holds == 0)
            {
                throw LetGo();
            }
        }
        while (Interlocked.CompareExchange(ref _holds, holds + 1, holds) != holds);
    }

    public void Release()
    {
        int left = Interlocked.Decrement(ref _holds);
        if (left < 0)
        {
            throw new InvalidOperationException("the recording's logs were let go more often than they were held");
        }
        if (left == 0)
        {
            _frameTimes.Release();
            _pointers.Release();
            _checks.Release();
        }
    }

    private RunLogs Readable() => Volatile.Read(ref _holds) > 0 ? this : throw LetGo();

    private static ObjectDisposedException LetGo() =>
        new(nameof(RunRecording), "the recording's logs were let go and serve another run");
}
