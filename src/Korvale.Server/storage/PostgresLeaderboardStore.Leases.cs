/*
 * Leases queued runs to the process named by `_owner`, so that several processes can share one
 * verification queue. `ClaimAsync` takes or renews the lease of one known run, `ClaimFreeAsync`
 * takes a batch of runs nobody holds, and `ReleaseAllAsync` hands back what this process still
 * has. A lease is two columns on the run's row, owner and end, which count only while the run is
 * queued (state 1). Each method is a single statement on its own connection, so none needs a
 * transaction around it.
 */
namespace Korvale.Server.Storage;

public sealed partial class PostgresLeaderboardStore
{
    public async Task<bool> ClaimAsync(string runId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // The first branch of the lease test lets the holder renew: with a 60-second lease taken
        // at 12:00:00, a call at 12:00:40 moves the end to 12:01:40. When two processes race, the
        // row lock makes the second re-check the condition and update no row.
        int taken = await ExecAsync(c, null,
            """
            UPDATE runs SET lease_owner = @owner, lease_until = clock_timestamp() + make_interval(secs => @lease)
            WHERE id = @id AND state = 1
              AND (lease_owner = @owner OR lease_until IS NULL OR lease_until < clock_timestamp())
            """,
            ct, ("owner", _owner), ("lease", _leaseSeconds), ("id", runId));
        return taken == 1;
    }

    public async Task<IReadOnlyList<string>> ClaimFreeAsync(int max, CancellationToken ct)
    {
        // Returns before a connection is opened; PostgreSQL refuses a negative LIMIT.
        if (max <= 0)
        {
            return [];
        }
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null,
            """
            UPDATE runs SET lease_owner = @owner, lease_until = clock_timestamp() + make_interval(secs => @lease)
            WHERE id IN (SELECT id FROM runs
                         WHERE state = 1 AND (lease_until IS NULL OR lease_until < clock_timestamp())
                         ORDER BY submitted_ms, id LIMIT @max FOR UPDATE SKIP LOCKED)
            RETURNING id, submitted_ms
            """,
            ("owner", _owner), ("lease", _leaseSeconds), ("max", max));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var taken = new List<(string Id, long At)>();
        while (await r.ReadAsync(ct))
        {
            taken.Add((r.GetString(0), r.IsDBNull(1) ? 0 : r.GetInt64(1)));
        }
        // RETURNING promises no order, so the subquery's order is restored here.
        return taken.OrderBy(t => t.At).ThenBy(t => t.Id, StringComparer.Ordinal).Select(t => t.Id).ToList();
    }

    public async Task<int> QueuedAsync(int upTo, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // The inner LIMIT ends the scan early: with 5000 queued and `upTo` 100 the answer is 100.
        // Leased runs count too.
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM (SELECT 1 FROM runs WHERE state = 1 LIMIT @n) q", ("n", upTo));
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<int> ReleaseAllAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // Clearing the end as well lets `ClaimFreeAsync` match these runs at once, without waiting
        // for the lease to run out.
        return await ExecAsync(c, null, "UPDATE runs SET lease_owner = NULL, lease_until = NULL WHERE state = 1 AND lease_owner = @owner", ct, ("owner", _owner));
    }
}
