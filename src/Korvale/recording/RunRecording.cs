namespace Korvale.Recording;

/// <summary>
/// Everything that decides one run, from the frame it began in to the frame it ended in: what
/// the run started from, each frame's time, the raw input (pointer events, back presses, pause
/// requests) queued for each frame, each answer from
/// outside at the frame it arrived, and a one-byte check of the run's state after each frame (so
/// that a replay can tell the first frame where it parts from the original). Frame 0 is the frame
/// in which the run began; its input had already been taken, so it holds none.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The layout version written by this build.</summary>
    public const int CurrentFormat = 2;

    public int FormatVersion { get; init; } = CurrentFormat;

    /// <summary>The version of the game that played the run; a replay needs the same.</summary>
    public required string GameVersion { get; init; }

    public required RunStart Start { get; init; }

    /// <summary>Each frame's time, exactly as the run saw it.</summary>
    public required float[] FrameTimes { get; init; }

    /// <summary>The raw pointer events, in the order they were queued.</summary>
    public required RecordedPointer[] Pointers { get; init; }

    /// <summary>The frames on which a back press (Esc) was queued, ascending.</summary>
    public required int[] BackPresses { get; init; }

    /// <summary>The frames on which a pause request (the desktop's P key or its window losing
    /// the focus) was queued, ascending.</summary>
    public int[] PauseRequests { get; init; } = [];

    public required RecordedAnswer[] Answers { get; init; }

    /// <summary>A one-byte check of the run's state after each frame.</summary>
    public required byte[] Checks { get; init; }

    public required RunOutcome Outcome { get; init; }

    public int FrameCount => FrameTimes.Length;

    /// <summary>The game time the run lasted, frame 0 included.</summary>
    public double GameSeconds
    {
        get
        {
            double s = 0;
            foreach (float dt in FrameTimes)
            {
                s += dt;
            }
            return s;
        }
    }
}
