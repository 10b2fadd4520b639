/*
 * Moves runs through their states and keeps what belongs to them: ghost, events, recording and
 * acceptance. A run starts open (0); it is then abandoned, rejected (3) or queued (1), and a
 * queued run ends accepted (2) or rejected. Each change is an UPDATE that names the expected
 * state, and its row count tells the caller whether it won. Changes that touch several tables run
 * inside `WriteAsync`, which rolls back when the body returns false; the reads are single
 * statements on their own connections.
 */
namespace Korvale.Server.Storage;

public sealed partial class PostgresLeaderboardStore
{
    /// <summary>
    /// Goes with `StoreRows.Run`, which builds the record from a row of these columns; change the
    /// two together.
    /// </summary>
    private const string RunColumns = "id, player_id, seed, season, issued_ms, state, submitted_ms, score, reason, detail";

    /// <summary>
    /// Repeats the interface's default body, because a default interface method can't be called
    /// through the class type.
    /// </summary>
    public Task AddRunAsync(RunRecord run, int maxOpen, CancellationToken ct) => AddRunAsync(run, maxOpen, "", ct);

    /// <summary>
    /// The insert comes first, so the new run is itself counted among the open ones below. An id
    /// that already exists makes the insert throw, and nothing of the transaction is kept.
    /// </summary>
    public Task AddRunAsync(RunRecord run, int maxOpen, string ghost, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        await ExecAsync(c, tx,
            "INSERT INTO runs (id, player_id, seed, season, issued_ms, state) VALUES (@id, @player, @seed, @season, @at, @open)",
            ct, ("id", run.Id), ("player", run.PlayerId), ("seed", run.Seed), ("season", run.Season), ("at", run.IssuedMs), ("open", (short)RunState.Open));
        if (ghost.Length > 0)
        {
            await ExecAsync(c, tx, "INSERT INTO run_ghosts (run_id, ghost_id) VALUES (@id, @ghost)", ct, ("id", run.Id), ("ghost", ghost));
        }
        // Sorted newest first, OFFSET skips the runs to keep: with `maxOpen` 3 and five open runs,
        // the two oldest are abandoned. A caller passing `int.MaxValue` abandons none. The state
        // test is repeated outside the subquery so that a run a concurrent submission has just
        // moved isn't overwritten.
        await ExecAsync(c, tx,
            """
            UPDATE runs SET state = @abandoned, decided_ms = @at
            WHERE id IN (SELECT id FROM runs WHERE player_id = @player AND state = 0
                         ORDER BY issued_ms DESC, issued_order DESC OFFSET @keep FOR UPDATE)
            AND state = 0
            """,
            ct, ("abandoned", (short)RunState.Abandoned), ("at", run.IssuedMs), ("player", run.PlayerId), ("keep", maxOpen));
        // True is only the signal to commit; callers see a plain Task.
        return true;
    }, ct);

    public async Task<RunRecord?> FindRunAsync(string runId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE id = @id", ("id", runId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            return null;
        }
        return StoreRows.Run(r);
    }

    public async Task<string> GhostOfAsync(string runId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT ghost_id FROM run_ghosts WHERE run_id = @id", ("id", runId));
        // With no row the scalar is null, which becomes the empty string that means no ghost.
        return await cmd.ExecuteScalarAsync(ct) as string ?? "";
    }

    public async Task<IReadOnlyList<StretchEvent>> EventsAsync(string runId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT kind, frame, at_ms FROM run_events WHERE run_id = @id ORDER BY idx", ("id", runId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await StoreRows.EventsAsync(r, ct);
    }

    public async Task<bool> AddEventAsync(string runId, int index, StretchEvent e, CancellationToken ct)
    {
        // The run's row is share-locked, so that a submission (which moves it) waits for the
        // event or the event finds the run moved: no event lands after the run left "open".
        await using var c = await _source.OpenConnectionAsync(ct);
        // One row is added only if the run is open and the number is free. When the run has moved,
        // `open_run` is empty and there is nothing to insert; when two calls both bring index 4,
        // the later one hits the conflict and leaves the first event as it was. Both cases count 0
        // and return false.
        int added = await ExecAsync(c, null,
            """
            WITH open_run AS (SELECT id FROM runs WHERE id = @id AND state = 0 FOR SHARE)
            INSERT INTO run_events (run_id, idx, kind, frame, at_ms)
            SELECT id, @idx, @kind, @frame, @at FROM open_run
            ON CONFLICT (run_id, idx) DO NOTHING
            """,
            ct, ("id", runId), ("idx", index), ("kind", (short)e.Kind), ("frame", e.Frame), ("at", e.AtMs));
        return added == 1;
    }

    public Task<bool> SubmitAsync(string runId, byte[] recording, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // The submitting process holds the new run's lease: its own workers take it first.
        int moved = await ExecAsync(c, tx,
            """
            UPDATE runs SET state = 1, submitted_ms = @at,
                lease_owner = CASE WHEN @leased THEN @owner END,
                lease_until = CASE WHEN @leased THEN clock_timestamp() + make_interval(secs => @lease) END
            WHERE id = @id AND state = 0
            """,
            ct, ("at", atMs), ("leased", _leaseOnSubmit), ("owner", _owner), ("lease", _leaseSeconds), ("id", runId));
        // Stops before the recording is inserted, so a second submission of the same run can't
        // replace or duplicate the bytes of the first.
        if (moved != 1)
        {
            return false;
        }
        await ExecAsync(c, tx, "INSERT INTO recordings (run_id, bytes) VALUES (@id, @bytes)", ct, ("id", runId), ("bytes", recording));
        return true;
    }, ct);

    public Task<bool> RejectOpenAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // The run never passes through the queue, so it gets the same time for submission and
        // decision, and there is no lease to clear or recording to delete.
        int moved = await ExecAsync(c, tx,
            "UPDATE runs SET state = 3, submitted_ms = @at, decided_ms = @at, reason = @reason, detail = @detail WHERE id = @id AND state = 0",
            ct, ("at", atMs), ("reason", reason), ("detail", detail), ("id", runId));
        return moved == 1;
    }, ct);

    public async Task<IReadOnlyList<string>> QueuedRunsAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // Lists leased and free runs alike, in the order `ClaimFreeAsync` takes them; the id
        // settles equal times.
        await using var cmd = Command(c, null, "SELECT id FROM runs WHERE state = 1 ORDER BY submitted_ms, id");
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
        await using var c = await _source.OpenConnectionAsync(ct);
        // Looks at no state, so it serves a run still waiting for its verdict. Null when the run
        // has no recording, as after `RejectQueuedAsync`.
        await using var cmd = Command(c, null, "SELECT bytes FROM recordings WHERE run_id = @id", ("id", runId));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public async Task<byte[]?> AcceptedRecordingAsync(string runId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // The join lets a recording out only once its run is accepted; a queued run gives null
        // although its bytes are stored.
        await using var cmd = Command(c, null,
            "SELECT r.bytes FROM recordings r JOIN runs u ON u.id = r.run_id WHERE r.run_id = @id AND u.state = 2", ("id", runId));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public Task<bool> AcceptAsync(string runId, int score, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // Expects the run queued but doesn't ask who holds the lease: if a lease ran out and two
        // processes verified the same run, the first verdict stands and the other gets false. That
        // early return also keeps a run from getting a second acceptance row.
        int moved = await ExecAsync(c, tx,
            "UPDATE runs SET state = 2, decided_ms = @at, score = @score, lease_owner = NULL, lease_until = NULL WHERE id = @id AND state = 1",
            ct, ("at", atMs), ("score", score), ("id", runId));
        if (moved != 1)
        {
            return false;
        }
        // The player's entry is the best accepted run; an equal score keeps the earlier one.
        await ExecAsync(c, tx,
            """
            WITH accepted AS (
                INSERT INTO acceptances (run_id, player_id, season, score, accepted_ms)
                SELECT id, player_id, season, @score, @at FROM runs WHERE id = @id
                RETURNING seq, run_id, player_id, season, score)
            INSERT INTO entries (season, player_id, score, seq, run_id)
            SELECT season, player_id, score, seq, run_id FROM accepted
            ON CONFLICT (season, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq, run_id = excluded.run_id
            WHERE excluded.score > entries.score
            """,
            ct, ("score", score), ("at", atMs), ("id", runId));
        // True means the run was accepted, not that the board changed. Against an entry of 900, a
        // new 900 adds its acceptance row but leaves the entry alone, while 950 replaces score,
        // `seq` and run id together.
        return true;
    }, ct);

    public Task<bool> RejectQueuedAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => WriteAsync(async (c, tx) =>
    {
        // Competes with `AcceptAsync` for the same queued state, so only one of them can decide
        // the run.
        int moved = await ExecAsync(c, tx,
            "UPDATE runs SET state = 3, decided_ms = @at, reason = @reason, detail = @detail, lease_owner = NULL, lease_until = NULL WHERE id = @id AND state = 1",
            ct, ("at", atMs), ("reason", reason), ("detail", detail), ("id", runId));
        if (moved != 1)
        {
            return false;
        }
        // Shares the transaction with the state change: if the delete fails, the run stays queued
        // with its recording and can be verified again.
        await ExecAsync(c, tx, "DELETE FROM recordings WHERE run_id = @id", ct, ("id", runId));
        return true;
    }, ct);
}
