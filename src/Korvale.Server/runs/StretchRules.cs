using Korvale.Server.Storage;

namespace Korvale.Server.Runs;

/// <summary>
/// The order a run's events come in. A run starts (at frame 0) live; a live run crashes or
/// pauses; a crashed run is revived, pauses, or ends (its game over); a paused run resumes to
/// where it was, or ends (left from the pause window). Frames never go back. A live stretch is
/// the time from a start, revive or resume into the live state until the next crash or pause.
/// </summary>
public static class StretchRules
{
    /// <summary>Events one run may report: a start, an end, every crash and revive the
    /// recording format holds, and pauses.</summary>
    public const int MaxEvents = 1024;

    /// <summary>The state after each of <paramref name="events"/>, from the first.</summary>
    public static StretchPhase After(IEnumerable<StretchEvent> events)
    {
        var phase = StretchPhase.NotStarted;
        foreach (var e in events)
        {
            phase = Next(phase, e.Kind) ?? phase;
        }
        return phase;
    }

    /// <summary>The state an event leads to, or null when it cannot follow.</summary>
    public static StretchPhase? Next(StretchPhase phase, StretchKind kind) => (phase, kind) switch
    {
        (StretchPhase.NotStarted, StretchKind.Start) => StretchPhase.Live,
        (StretchPhase.Live, StretchKind.Crash) => StretchPhase.Crashed,
        (StretchPhase.Live, StretchKind.Pause) => StretchPhase.PausedLive,
        (StretchPhase.Crashed, StretchKind.Revive) => StretchPhase.Live,
        (StretchPhase.Crashed, StretchKind.Pause) => StretchPhase.PausedCrashed,
        (StretchPhase.Crashed, StretchKind.End) => StretchPhase.Over,
        (StretchPhase.PausedLive, StretchKind.Resume) => StretchPhase.Live,
        (StretchPhase.PausedLive or StretchPhase.PausedCrashed, StretchKind.End) => StretchPhase.Over,
        (StretchPhase.PausedCrashed, StretchKind.Resume) => StretchPhase.Crashed,
        _ => null,
    };

    /// <summary>Null when the event may follow the run's events so far, else why not.</summary>
    public static string? Problem(IReadOnlyList<StretchEvent> before, StretchKind kind, int frame)
    {
        if (before.Count >= MaxEvents)
        {
            return $"a run reports at most {MaxEvents} events";
        }
        var phase = After(before);
        if (Next(phase, kind) == null)
        {
            return $"{Names.Of(kind)} cannot follow {Names.Of(phase)}";
        }
        if (kind == StretchKind.Start && frame != 0)
        {
            return "a run starts at frame 0";
        }
        if (before.Count > 0 && frame < before[^1].Frame)
        {
            return $"frame {frame} is before the last event's frame {before[^1].Frame}";
        }
        return null;
    }
}
