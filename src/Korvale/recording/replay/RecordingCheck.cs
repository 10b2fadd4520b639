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
        for (int i = 0; i < r.BackPresses.Length; i++)
        {
            int f = r.BackPresses[i];
            if (f < 1 || f >= r.FrameCount || (i > 0 && f <= r.BackPresses[i - 1]))
            {
                return $"a back press is on frame {f}, out of order or outside the run";
            }
        }
        return PointerProblem(r) ?? AnswerProblem(r) ?? OutcomeProblem(r);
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
            if (!Enum.IsDefined(a.Kind) || a.Code is < 0 or > 16)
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

    internal static PointerEvent ToEvent(RecordedPointer p) => new(p.Finger, p.Kind, new System.Numerics.Vector2(p.X, p.Y));
}
