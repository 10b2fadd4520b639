/*
 * Turns run enums into the fixed words that replies and error messages carry, and parses a
 * reported event's kind back from its word.
 */
using Korvale.Server.Storage;

namespace Korvale.Server.Runs;

/// <summary>The protocol's lower-case names of event kinds, phases and run states.</summary>
public static class Names
{
    /// <summary>
    /// The last arm serves End, so a kind added without its own arm would also read "end"; keep the
    /// words matched with KindOf.
    /// </summary>
    public static string Of(StretchKind kind) => kind switch
    {
        StretchKind.Start => "start",
        StretchKind.Crash => "crash",
        StretchKind.Revive => "revive",
        StretchKind.Pause => "pause",
        StretchKind.Resume => "resume",
        _ => "end",
    };

    /// <summary>
    /// Matching is exact: "Start" or null gives null, which EventAsync answers with bad-event.
    /// </summary>
    public static StretchKind? KindOf(string name) => name switch
    {
        "start" => StretchKind.Start,
        "crash" => StretchKind.Crash,
        "revive" => StretchKind.Revive,
        "pause" => StretchKind.Pause,
        "resume" => StretchKind.Resume,
        "end" => StretchKind.End,
        _ => null,
    };

    /// <summary>
    /// Completes StretchRules.Problem's message, as in "revive cannot follow a live stretch".
    /// </summary>
    public static string Of(StretchPhase phase) => phase switch
    {
        StretchPhase.NotStarted => "the run's start",
        StretchPhase.Live => "a live stretch",
        StretchPhase.Crashed => "a crash",
        StretchPhase.PausedLive or StretchPhase.PausedCrashed => "a pause",
        _ => "the run's end",
    };

    /// <summary>
    /// A state without its own arm reads "abandoned".
    /// </summary>
    public static string Of(RunState state) => state switch
    {
        RunState.Open => "open",
        RunState.Queued => "queued",
        RunState.Accepted => "accepted",
        RunState.Rejected => "rejected",
        _ => "abandoned",
    };
}
