using Korvale.Recording.Codec;
using Korvale.Server.Board;
using Korvale.Server.Players;
using Korvale.Server.Storage;
using Korvale.Server.Verification;

namespace Korvale.Server.Runs;

/// <summary>
/// Runs that race a ghost. A ghost is a run ranked on an all-time timed board (so its seed is one
/// the server issued, and no day's): a timed run started to race it is given its seed, and the ghost is kept with
/// the run; the recording must then name that ghost and no other. An untimed run may name a
/// ghost only when the ghost is a ranked run with the run's own seed. Either way the recording
/// must be a run of its own: one whose body is the ghost's (the ghost's play sent again under
/// another name) is refused, so a ranked recording is never ranked a second time.
/// </summary>
public static class GhostRules
{
    /// <summary>The ranked run a timed run may race, or the reason it may not: a run id that is
    /// no ranked timed run's is refused as if it did not exist.</summary>
    public static async Task<(RunRecord? Ghost, string? Problem)> IssuableAsync(string ghostId, ILeaderboardStore store, CancellationToken ct)
    {
        if (!PlayerTokens.IsRunId(ghostId))
        {
            return (null, "ghost is a run id");
        }
        var ghost = await store.FindRunAsync(ghostId, ct);
        if (ghost is not { State: RunState.Accepted } || Boards.IsUntimed(ghost.Season) || DailyBoards.IsDaily(ghost.Season))
        {
            return (null, "no run ranked on a timed board has that id");
        }
        return (ghost, null);
    }

    /// <summary>Null when a timed run's recording races the ghost it was issued for (empty:
    /// none), else the reason and detail to reject it with.</summary>
    public static async Task<(string Reason, string Detail)?> TimedProblemAsync(byte[] bytes, RecordingHeader header, string issuedGhost, ILeaderboardStore store, CancellationToken ct)
    {
        if (header.Start.Ghost != issuedGhost)
        {
            return (Reasons.Ghost, issuedGhost.Length == 0
                ? "the recording names a ghost; the run was not issued to race one"
                : "the recording does not name the ghost the run was issued to race");
        }
        return issuedGhost.Length == 0 ? null : await CopyProblemAsync(bytes, header, issuedGhost, store, ct);
    }

    /// <summary>Null when an untimed recording that names a ghost may be ranked, else the reason
    /// and detail to refuse it with.</summary>
    public static async Task<(string Reason, string Detail)?> UntimedProblemAsync(byte[] bytes, RecordingHeader header, ILeaderboardStore store, CancellationToken ct)
    {
        string name = header.Start.Ghost;
        var ghost = PlayerTokens.IsRunId(name) ? await store.FindRunAsync(name, ct) : null;
        if (ghost is not { State: RunState.Accepted } || ghost.Seed != header.Start.Seed || DailyBoards.IsDaily(ghost.Season))
        {
            return (Reasons.Ghost, "the ghost the recording names is no ranked run with its seed");
        }
        return await CopyProblemAsync(bytes, header, name, store, ct);
    }

    private static async Task<(string Reason, string Detail)?> CopyProblemAsync(byte[] bytes, RecordingHeader header, string ghostId, ILeaderboardStore store, CancellationToken ct)
    {
        byte[]? ghost = await store.AcceptedRecordingAsync(ghostId, ct);
        if (ghost == null)
        {
            return (Reasons.Ghost, "the ghost's recording is not kept");
        }
        RecordingHeader ghostHeader;
        try
        {
            ghostHeader = RecordingCodec.ReadHeader(ghost);
        }
        catch (RecordingFormatException)
        {
            return (Reasons.Ghost, "the ghost's recording cannot be read");
        }
        var body = bytes.AsSpan(header.Length);
        var ghostBody = ghost.AsSpan(ghostHeader.Length);
        return body.SequenceEqual(ghostBody) ? (Reasons.Copy, "the recording plays the ghost's run again") : null;
    }
}
