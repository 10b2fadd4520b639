/*
 * Keeps each run, its events and its recording, and moves the run from state to state. An open run
 * is queued with its recording, rejected at once, or abandoned for newer ones; a queued run is
 * accepted or rejected. Changes go through WriteAsync, which gives each one the lock and a
 * transaction. Submitting and deciding also start with MoveAsync, which succeeds only from the
 * expected state, so a repeated or late call returns false and changes nothing. Accepting a run
 * also updates the player's leaderboard entry.
 */
using Microsoft.Data.Sqlite;

namespace Korvale.Server.Storage;

public sealed partial class SqliteLeaderboardStore
{
    /// <summary>
    /// StoreRows.Run gets its reader over these columns, so a change to their order or number must
    /// be matched there.
    /// </summary>
    private const string RunColumns = "id, player_id, seed, season, issued_ms, state, submitted_ms, score, reason, detail";

    /// <summary>
    /// An empty ghost means the run has none, and no run_ghosts row is written.
    /// </summary>
    public Task AddRunAsync(RunRecord run, int maxOpen, CancellationToken ct) => AddRunAsync(run, maxOpen, "", ct);

    public Task AddRunAsync(RunRecord run, int maxOpen, string ghost, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        await ExecAsync(c, tx,
            "INSERT INTO runs (id, player_id, seed, season, issued_ms, state) VALUES ($id, $player, $seed, $season, $at, $open)",
            ct, ("$id", run.Id), ("$player", run.PlayerId), ("$seed", run.Seed), ("$season", run.Season), ("$at", run.IssuedMs), ("$open", (int)RunState.Open));
        if (ghost.Length > 0)
        {
            // Foreign keys are on, so the ghost must be an existing run. Otherwise this insert
            // throws and the new run is rolled back with it.
            await ExecAsync(c, tx, "INSERT INTO run_ghosts (run_id, ghost_id) VALUES ($id, $ghost)", ct, ("$id", run.Id), ("$ghost", ghost));
        }
        // Runs after the insert, so the new run counts towards maxOpen. With maxOpen 3 and three
        // runs already open, OFFSET skips the newest three of four and the oldest is abandoned.
        // LIMIT -1 means no limit, which SQLite needs here to allow an OFFSET; rowid settles equal
        // issue times.
        await ExecAsync(c, tx,
            """
            UPDATE runs SET state = $abandoned, decided_ms = $at
            WHERE id IN (SELECT id FROM runs WHERE player_id = $player AND state = $open ORDER BY issued_ms DESC, rowid DESC LIMIT -1 OFFSET $keep)
            """,
            ct, ("$abandoned", (int)RunState.Abandoned), ("$at", run.IssuedMs), ("$player", run.PlayerId), ("$open", (int)RunState.Open), ("$keep", maxOpen));
        return true;
    }, ct);

    public async Task<RunRecord?> FindRunAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE id = $id", ("$id", runId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            return null;
        }
        return StoreRows.Run(r);
    }

    public async Task<string> GhostOfAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT ghost_id FROM run_ghosts WHERE run_id = $id", ("$id", runId));
        // The scalar is null when there is no row, so an unknown run and a run without a ghost
        // both give an empty string.
        return await cmd.ExecuteScalarAsync(ct) as string ?? "";
    }

    public async Task<IReadOnlyList<StretchEvent>> EventsAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Ordered by the index the caller gave, not by the order of arrival.
        await using var cmd = Command(c, null, "SELECT kind, frame, at_ms FROM run_events WHERE run_id = $id ORDER BY idx", ("$id", runId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await StoreRows.EventsAsync(r, ct);
    }

    public Task<bool> AddEventAsync(string runId, int index, StretchEvent e, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // The open check and the insert are one statement. The first event stored at an index
        // stays: sending index 4 twice adds one row, and the second call returns false, as does a
        // call for a run that is unknown or no longer open.
        int added = await ExecAsync(c, tx,
            """
            INSERT INTO run_events (run_id, idx, kind, frame, at_ms)
            SELECT $id, $idx, $kind, $frame, $at WHERE EXISTS (SELECT 1 FROM runs WHERE id = $id AND state = $open)
            ON CONFLICT (run_id, idx) DO NOTHING
            """,
            ct, ("$id", runId), ("$idx", index), ("$kind", (int)e.Kind), ("$frame", e.Frame), ("$at", e.AtMs), ("$open", (int)RunState.Open));
        return added == 1;
    }, ct);

    public Task<bool> SubmitAsync(string runId, byte[] recording, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // The move comes first, so a second submission stops here and never reaches the insert,
        // which would break the primary key of recordings. State and recording commit together, so
        // a run queued here has its bytes.
        if (!await MoveAsync(c, tx, runId, RunState.Open, RunState.Queued, atMs, "submitted_ms", ct))
        {
            return false;
        }
        await ExecAsync(c, tx, "INSERT INTO recordings (run_id, bytes) VALUES ($id, $bytes)", ct, ("$id", runId), ("$bytes", recording));
        return true;
    }, ct);

    public Task<bool> RejectOpenAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // Refuses a run without queueing it. No recording is stored, and submitted_ms and
        // decided_ms get the same time.
        if (!await MoveAsync(c, tx, runId, RunState.Open, RunState.Rejected, atMs, "submitted_ms", ct))
        {
            return false;
        }
        await ExecAsync(c, tx, "UPDATE runs SET decided_ms = $at, reason = $reason, detail = $detail WHERE id = $id", ct,
            ("$at", atMs), ("$reason", reason), ("$detail", detail), ("$id", runId));
        return true;
    }, ct);

    public async Task<IReadOnlyList<string>> QueuedRunsAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Oldest submission first, with rowid settling equal times. Reading does not claim the
        // runs: they stay queued until accepted or rejected.
        await using var cmd = Command(c, null, "SELECT id FROM runs WHERE state = $queued ORDER BY submitted_ms, rowid", ("$queued", (int)RunState.Queued));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var ids = new List<string>();
        while (await r.ReadAsync(ct))
        {
            ids.Add(r.GetString(0));
        }
        return ids;
    }

    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT bytes FROM recordings WHERE run_id = $id", ("$id", runId));
        // Null when the run was never queued, or when its recording was deleted on rejection.
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public async Task<byte[]?> AcceptedRecordingAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The join on state hides the recording of a run that is still queued, which
        // RecordingAsync would return.
        await using var cmd = Command(c, null,
            "SELECT r.bytes FROM recordings r JOIN runs u ON u.id = r.run_id WHERE r.run_id = $id AND u.state = $accepted",
            ("$id", runId), ("$accepted", (int)RunState.Accepted));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public Task<bool> AcceptAsync(string runId, int score, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        if (!await MoveAsync(c, tx, runId, RunState.Queued, RunState.Accepted, atMs, "decided_ms", ct))
        {
            return false;
        }
        await ExecAsync(c, tx, "UPDATE runs SET score = $score WHERE id = $id", ct, ("$score", score), ("$id", runId));
        // Must come before the entries insert, which reads its row back for the seq. SQLite
        // assigns seq here, so equal scores rank by order of acceptance, not of submission.
        await ExecAsync(c, tx,
            """
            INSERT INTO acceptances (run_id, player_id, season, score, accepted_ms)
            SELECT id, player_id, season, $score, $at FROM runs WHERE id = $id
            """,
            ct, ("$score", score), ("$at", atMs), ("$id", runId));
        // The player's entry is the best accepted run; an equal score keeps the earlier one.
        await ExecAsync(c, tx,
            """
            INSERT INTO entries (season, player_id, score, seq, run_id)
            SELECT season, player_id, score, seq, run_id FROM acceptances WHERE run_id = $id
            ON CONFLICT (season, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq, run_id = excluded.run_id
            WHERE excluded.score > entries.score
            """,
            ct, ("$id", runId));
        // True means that the run was accepted, not that the entry changed: a run of 480 against
        // an entry of 500 leaves the entry alone and still returns true.
        return true;
    }, ct);

    public Task<bool> RejectQueuedAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        if (!await MoveAsync(c, tx, runId, RunState.Queued, RunState.Rejected, atMs, "decided_ms", ct))
        {
            return false;
        }
        await ExecAsync(c, tx, "UPDATE runs SET reason = $reason, detail = $detail WHERE id = $id", ct, ("$reason", reason), ("$detail", detail), ("$id", runId));
        // The bytes go in the same transaction as the decision; the run's row stays, with its
        // reason and detail.
        await ExecAsync(c, tx, "DELETE FROM recordings WHERE run_id = $id", ct, ("$id", runId));
        return true;
    }, ct);

    /// <summary>Moves a run from one state to the next, stamping the given column (one of this
    /// class's own names, never outside input); false when the run was not in
    /// <paramref name="from"/>.</summary>
    private static async Task<bool> MoveAsync(SqliteConnection c, SqliteTransaction tx, string runId, RunState from, RunState to, long atMs, string stampColumn, CancellationToken ct)
    {
        // Test and change are one statement, so no other writer can come between them. The id is
        // the primary key, so the count is 0 or 1, and 0 covers an unknown id as well as a
        // different state. A column name cannot be a SQL parameter, hence the interpolation.
        int moved = await ExecAsync(c, tx, $"UPDATE runs SET state = $to, {stampColumn} = $at WHERE id = $id AND state = $from", ct,
            ("$to", (int)to), ("$at", atMs), ("$id", runId), ("$from", (int)from));
        return moved == 1;
    }

    /// <summary>One write transaction: committed when the body returns true, rolled back when it
    /// returns false or throws.</summary>
    private async Task<bool> WriteAsync(Func<SqliteConnection, SqliteTransaction, Task<bool>> body, CancellationToken ct)
    {
        // Outside the try on purpose: if the wait is cancelled, the lock was not taken and must
        // not be released.
        await _write.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync(ct);
            bool done = await body(c, tx);
            if (done)
            {
                // Once the body has finished, cancellation no longer counts, so a late cancel
                // cannot undo completed work. If the body throws, neither branch runs and
                // disposing the transaction rolls it back.
                await tx.CommitAsync(CancellationToken.None);
            }
            else
            {
                await tx.RollbackAsync(CancellationToken.None);
            }
            return done;
        }
        finally
        {
            _write.Release();
        }
    }
}
