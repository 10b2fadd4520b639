namespace Korvale.Server.Verification;

/// <summary>Why a run was rejected: the codes the protocol returns (docs/leaderboard-protocol.md).</summary>
public static class Reasons
{
    /// <summary>The recording cannot be read, holds values no real run has, or the replay parts
    /// from it (or the game's code faulted in it).</summary>
    public const string NotReplayable = "not-replayable";

    /// <summary>The replay follows the recording to its end but scores otherwise.</summary>
    public const string ScoreDiffers = "score-differs";

    public const string Seed = "seed";

    /// <summary>A run on a day's daily path sent for another board, or a run off it sent for a day's.</summary>
    public const string Daily = "daily";

    /// <summary>A run on a day's path sent when that day's board does not take it (not begun, or closed).</summary>
    public const string DayClosed = "day-closed";

    /// <summary>The recording names a ghost the run was not issued to race, or one that is no
    /// ranked run with its seed.</summary>
    public const string Ghost = "ghost";

    /// <summary>The recording is its ghost's run sent again.</summary>
    public const string Copy = "copy";
    public const string Version = "version";

    /// <summary>More game time passed than wall time (beyond the tolerance).</summary>
    public const string TooFast = "too-fast";

    /// <summary>A live stretch took more wall time than game time (beyond the tolerance).</summary>
    public const string TooSlow = "too-slow";

    /// <summary>The reported events do not cover the run or disagree with its crashes and revives.</summary>
    public const string Events = "events";

    public const string TimedOut = "timed-out";

    /// <summary>The worker died on this recording twice.</summary>
    public const string VerifyFailed = "verify-failed";
}
