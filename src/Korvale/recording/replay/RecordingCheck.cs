using Korvale.Engine;

namespace Korvale.Recording.Replay;

/// <summary>The checks a recording must pass before it is replayed: values a real run can hold.
/// A file that passes the format's checks may still be hostile.</summary>
public static class RecordingCheck
{
    /// <summary>The longest frame time a host gives the game.</summary>
    public const float MaxFrameTime = 0.25f;

    public const int MinScreenSide = 64;
    public const int MaxScreenSide = 8192;

    /// <summary>Null when the recording can be replayed, else why not, in one line.</summary>
    public static string? Problem(RunRecording r)
    {
        var s = r.Start;
        if (s.ScreenWidth is < MinScreenSide or > MaxScreenSide || s.ScreenHeight is < MinScreenSide or > MaxScreenSide)
        {
            return $"the virtual screen {s.ScreenWidth} x {s.ScreenHeight} is outside {MinScreenSide}..{MaxScreenSide}";
        }
        if (s.Theme is < 1 or > 3)
        {
            return $"theme {s.Theme} does not exist";
        }
        if (!double.IsFinite(s.Time) || s.Time < 0 || s.Frame < 1)
        {
            return "the run's start time is not a time";
        }
        if (r.FrameCount == 0 || r.Checks.Length != r.FrameCount)
        {
            return "the frames and their checks do not agree";
        }
        for (int i = 0; i < r.FrameTimes.Length; i++)
        {
            float dt = r.FrameTimes[i];
            if (!(dt > 0f && dt <= MaxFrameTime))
            {
                return $"frame {i} has the frame time {dt}, outside (0, {MaxFrameTime}] s";
            }
        }
        return KeyProblem(r.BackPresses, r.FrameCount, "back press") ?? KeyProblem(r.PauseRequests, r.FrameCount, "pause request")
            ?? PointerProblem(r) ?? AnswerProblem(r) ?? OutcomeProblem(r) ?? PauseProblem(r);
    }

    /// <summary>A key is queued at most once a frame, and only on frames that take input.</summary>
    private static string? KeyProblem(int[] frames, int frameCount, string what)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            int f = frames[i];
            if (f < 1 || f >= frameCount || (i > 0 && f <= frames[i - 1]))
            {
                return $"a {what} is on frame {f}, out of order or outside the run";
            }
        }
        return null;
    }

    private static string? PointerProblem(RunRecording r)
    {
        int last = 0;
        float w = r.Start.ScreenWidth, h = r.Start.ScreenHeight;
        foreach (var p in r.Pointers)
        {
            if (p.Frame < 1 || p.Frame >= r.FrameCount || p.Frame < last)
            {
                return $"a pointer event is on frame {p.Frame}, out of order or outside the run";
            }
            last = p.Frame;
            if (!Enum.IsDefined(p.Kind) || p.Finger is < 0 or > 9)
            {
                return $"the pointer event on frame {p.Frame} is not one a host makes";
            }
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < -w || p.X > 2 * w || p.Y < -h || p.Y > 2 * h)
            {
                return $"the pointer event on frame {p.Frame} is far outside the screen";
            }
        }
        return null;
    }

    private static string? AnswerProblem(RunRecording r)
    {
        int last = 0;
        foreach (var a in r.Answers)
        {
            if (a.Frame < 0 || a.Frame >= r.FrameCount || a.Frame < last)
            {
                return $"an answer is on frame {a.Frame}, out of order or outside the run";
            }
            last = a.Frame;
            if (!Enum.IsDefined(a.Kind) || a.Code < 0 || a.Code > (a.Kind == AnswerKind.MessageChanged ? 8191 : 16))
            {
                return $"the answer on frame {a.Frame} is not one a service gives";
            }
        }
        return null;
    }

    private static string? OutcomeProblem(RunRecording r)
    {
        var o = r.Outcome;
        if (o.Score < 0)
        {
            return "the score is negative";
        }
        if (o.Crashes.Any(f => f < 0 || f >= r.FrameCount) || o.Revives.Any(f => f < 0 || f >= r.FrameCount))
        {
            return "a crash or revive is outside the run";
        }
        return null;
    }

    /// <summary>Pauses and resumes take turns, each resume after its pause and before the next
    /// pause; only the last pause may go without one (the run ended paused). A pause falls only
    /// in live play: not between a crash and its revive, and no crash while paused.</summary>
    private static string? PauseProblem(RunRecording r)
    {
        var o = r.Outcome;
        var pauses = o.Pauses;
        var resumes = o.Resumes;
        if (resumes.Count != pauses.Count && resumes.Count != pauses.Count - 1)
        {
            return $"{pauses.Count} pauses and {resumes.Count} resumes do not take turns";
        }
        for (int i = 0; i < pauses.Count; i++)
        {
            int p = pauses[i];
            if (p < 1 || p >= r.FrameCount || (i > 0 && p <= resumes[i - 1]))
            {
                return $"the pause on frame {p} is out of order or outside the run";
            }
            if (i < resumes.Count && (resumes[i] <= p || resumes[i] >= r.FrameCount))
            {
                return $"the resume on frame {resumes[i]} does not follow its pause on frame {p}";
            }
            if (o.Crashes.Count(c => c <= p) != o.Revives.Count(v => v <= p))
            {
                return $"the pause on frame {p} falls after a crash that was not revived";
            }
            int end = i < resumes.Count ? resumes[i] : r.FrameCount;
            if (o.Crashes.Any(c => c >= p && c < end))
            {
                return $"a crash falls in the pause from frame {p}";
            }
        }
        return null;
    }

    internal static PointerEvent ToEvent(RecordedPointer p) => new(p.Finger, p.Kind, new System.Numerics.Vector2(p.X, p.Y));
}
