using System.Globalization;
using Korvale.Server.Board;
using Korvale.Server.Runs;
using Korvale.Server.Storage;

namespace Korvale.Server.Verification;

/// <summary>
/// Decides a replayed run from what the worker computed and what the server saw: the seed it
/// issued, the events it stamped with its own clock. The score credited is always the one the
/// replay computed, never the recording's claim.
/// </summary>
public static class RunJudge
{
    public static Decision Decide(RunRecord run, IReadOnlyList<StretchEvent> events, WorkerVerdict v)
    {
        if (!v.Replayed)
        {
            return Decision.Reject(Reasons.NotReplayable, v.Problem ?? "the recording cannot be replayed");
        }
        if (v.Seed != run.Seed)
        {
            return Decision.Reject(Reasons.Seed, "the recording's seed is not the one the server issued for this run");
        }
        if (v.Fault != null)
        {
            return Decision.Reject(Reasons.NotReplayable, "the game faulted in the replay: " + v.Fault);
        }
        if (v.PartsAtFrame is int parts)
        {
            return parts == v.FrameCount - 1 && v.Score != v.RecordedScore
                ? Decision.Reject(Reasons.ScoreDiffers, Invariant($"the replay scores {v.Score}, the recording claims {v.RecordedScore}"))
                : Decision.Reject(Reasons.NotReplayable, Invariant($"the replay parts from the recording at frame {parts}: {v.Difference}"));
        }
        if (Boards.IsUntimed(run.Season))
        {
            // Nobody timed it: the replay is all there is to check, and it ranks apart.
            return Decision.Accept(v.Score);
        }
        return EventProblem(events, v) ?? TimeProblem(events, v) ?? Decision.Accept(v.Score);
    }

    private static Decision? EventProblem(IReadOnlyList<StretchEvent> events, WorkerVerdict v)
    {
        if (events.Count == 0 || events[0].Kind != StretchKind.Start || events[^1].Kind != StretchKind.End)
        {
            return Decision.Reject(Reasons.Events, "the run's start and end were not both reported");
        }
        if (events[^1].Frame != v.FrameCount - 1)
        {
            return Decision.Reject(Reasons.Events, Invariant($"the end was reported at frame {events[^1].Frame}; the recording ends at frame {v.FrameCount - 1}"));
        }
        var crashes = events.Where(e => e.Kind == StretchKind.Crash).Select(e => e.Frame);
        var revives = events.Where(e => e.Kind == StretchKind.Revive).Select(e => e.Frame);
        if (!crashes.SequenceEqual(v.Crashes) || !revives.SequenceEqual(v.Revives))
        {
            return Decision.Reject(Reasons.Events, "the reported crashes and revives are not the run's");
        }
        // A pause is a stretch the tolerance does not hold to real time, so it must be one the
        // replay paused in, not slow play reported as a pause.
        var pauses = events.Where(e => e.Kind == StretchKind.Pause).Select(e => e.Frame);
        var resumes = events.Where(e => e.Kind == StretchKind.Resume).Select(e => e.Frame);
        if (!pauses.SequenceEqual(v.Pauses) || !resumes.SequenceEqual(v.Resumes))
        {
            return Decision.Reject(Reasons.Events, "the reported pauses and resumes are not the run's");
        }
        return null;
    }

    private static Decision? TimeProblem(IReadOnlyList<StretchEvent> events, WorkerVerdict v)
    {
        if (v.GameTimes.Length != events.Count || v.GameTimes.Any(t => t < 0))
        {
            return Decision.Reject(Reasons.Events, "a reported frame is outside the recording");
        }
        var phase = StretchPhase.NotStarted;
        for (int i = 0; i < events.Count; i++)
        {
            phase = StretchRules.Next(phase, events[i].Kind) ?? phase;
            if (i + 1 == events.Count)
            {
                break;
            }
            double game = v.GameTimes[i + 1] - v.GameTimes[i];
            double wall = (events[i + 1].AtMs - events[i].AtMs) / 1000.0;
            double allowed = TimeTolerance.Allowed(game, wall);
            string where = Invariant($"frames {events[i].Frame} to {events[i + 1].Frame}: {game:0.00} s of game time in {wall:0.00} s");
            if (game - wall > allowed)
            {
                return Decision.Reject(Reasons.TooFast, "played faster than real time, " + where);
            }
            if (phase == StretchPhase.Live && wall - game > allowed)
            {
                return Decision.Reject(Reasons.TooSlow, "played slower than real time, " + where);
            }
        }
        return null;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
