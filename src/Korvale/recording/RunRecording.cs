using System.Diagnostics.CodeAnalysis;

namespace Korvale.Recording;

/// <summary>
/// Everything that decides one run, from the frame it began in to the frame it ended in: what
/// the run started from, each frame's time, the raw input (pointer events, back presses, pause
/// requests) queued for each frame, each answer from
/// outside at the frame it arrived, and a one-byte check of the run's state after each frame (so
/// that a replay can tell the first frame where it parts from the original). Frame 0 is the frame
/// in which the run began; its input had already been taken, so it holds none.
/// A recording the recorder made keeps its frame times, pointer events and checks in the
/// recorder's chunks, read by the encoder as they are (no whole-run arrays); the arrays below are
/// made from them only when asked for. Those chunks serve a later run once every holder has let
/// the recording go (<see cref="Hold"/>, <see cref="Release"/>); reading them after that throws.
/// </summary>
public sealed class RunRecording
{
    private readonly RunLogs? _logs;
    private float[]? _frameTimes;
    private RecordedPointer[]? _pointers;
    private byte[]? _checks;

    public RunRecording()
    {
    }

    /// <summary>A recording of the recorder's logs; the other members are set by the caller.</summary>
    [SetsRequiredMembers]
#pragma warning disable CS8618 // the frame times, pointers and checks are read from the logs
    internal RunRecording(RunLogs logs)
#pragma warning restore CS8618
    {
        _logs = logs;
        GameVersion = null!;
        Start = null!;
        BackPresses = [];
        Answers = [];
        Outcome = null!;
    }

    /// <summary>The layout version written by this build.</summary>
    public const int CurrentFormat = 3;

    public int FormatVersion { get; init; } = CurrentFormat;

    /// <summary>The version of the game that played the run; a replay needs the same.</summary>
    public required string GameVersion { get; init; }

    public required RunStart Start { get; init; }

    /// <summary>Each frame's time, exactly as the run saw it.</summary>
    public required float[] FrameTimes
    {
        get => _frameTimes ??= _logs!.FrameTimes.ToArray();
        init => _frameTimes = value;
    }

    /// <summary>The raw pointer events, in the order they were queued.</summary>
    public required RecordedPointer[] Pointers
    {
        get => _pointers ??= _logs!.Pointers.ToArray();
        init => _pointers = value;
    }

    /// <summary>The frames on which a back press (Esc) was queued, ascending.</summary>
    public required int[] BackPresses { get; init; }

    /// <summary>The frames on which a pause request (the desktop's P key or its window losing
    /// the focus) was queued, ascending.</summary>
    public int[] PauseRequests { get; init; } = [];

    public required RecordedAnswer[] Answers { get; init; }

    /// <summary>A one-byte check of the run's state after each frame.</summary>
    public required byte[] Checks
    {
        get => _checks ??= _logs!.Checks.ToArray();
        init => _checks = value;
    }

    public required RunOutcome Outcome { get; init; }

    public int FrameCount => _frameTimes?.Length ?? _logs!.FrameCount;

    internal int PointerCount => _pointers?.Length ?? _logs!.PointerCount;

    internal int CheckCount => _checks?.Length ?? _logs!.CheckCount;

    /// <summary>The frame times as a log, read in place.</summary>
    internal ChunkedLog<float> FrameTimeLog => _frameTimes != null ? ChunkedLog<float>.Over(_frameTimes) : _logs!.FrameTimes;

    internal ChunkedLog<RecordedPointer> PointerLog => _pointers != null ? ChunkedLog<RecordedPointer>.Over(_pointers) : _logs!.Pointers;

    internal ChunkedLog<byte> CheckLog => _checks != null ? ChunkedLog<byte>.Over(_checks) : _logs!.Checks;

    /// <summary>One more holder of the recording's logs (another thread that reads it later),
    /// who must <see cref="Release"/> it once done. A recording of plain arrays has nothing to
    /// hold.</summary>
    public void Hold() => _logs?.Hold();

    /// <summary>A holder is done with the recording; after the last, its logs serve another run.</summary>
    public void Release() => _logs?.Release();

    /// <summary>The game time the run lasted, frame 0 included.</summary>
    public double GameSeconds
    {
        get
        {
            double s = 0;
            ChunkedLog<float> times = FrameTimeLog;
            for (int i = 0; i < times.SpanCount; i++)
            {
                foreach (float dt in times.Span(i))
                {
                    s += dt;
                }
            }
            return s;
        }
    }
}
