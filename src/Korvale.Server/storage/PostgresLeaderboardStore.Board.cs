using Npgsql;

namespace Korvale.Server.Storage;

public sealed partial class PostgresLeaderboardStore
{
    private const string EntryColumns = "e.player_id, p.name, e.score, e.seq, e.run_id FROM entries e JOIN players p ON p.id = e.player_id";

    public Task<IReadOnlyList<BoardEntry>> TopAsync(int season, int limit, BoardCursor? after, CancellationToken ct) => ReadAsync<IReadOnlyList<BoardEntry>>(async (c, tx) =>
    {
        var page = await BelowAsync(c, tx, season, after, limit, ct);
        if (page.Count == 0)
        {
            return page;
        }
        long rank = await RankAsync(c, tx, season, page[0].Score, page[0].Seq, ct);
        return page.Select((e, i) => e with { Rank = rank + i }).ToList();
    }, ct);

    public Task<BoardEntry?> EntryAsync(int season, string playerId, CancellationToken ct) =>
        ReadAsync(async (c, tx) => await EntryAsync(c, tx, season, playerId, withRank: true, ct), ct);

    /// <summary>The player's entry as stored, its rank left 0: one primary-key lookup, one
    /// statement (no transaction around it).</summary>
    public async Task<BoardEntry?> UnrankedEntryAsync(int season, string playerId, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        return await EntryAsync(c, null, season, playerId, withRank: false, ct);
    }

    public Task<IReadOnlyList<BoardEntry>> AroundAsync(int season, string playerId, int each, CancellationToken ct) => ReadAsync<IReadOnlyList<BoardEntry>>(async (c, tx) =>
    {
        var own = await EntryAsync(c, tx, season, playerId, withRank: true, ct);
        if (own == null)
        {
            return [];
        }
        var above = await ReadEntriesAsync(c, tx,
            $"""
            SELECT * FROM ((SELECT {EntryColumns} WHERE e.season = @season AND e.score = @score AND e.seq < @seq ORDER BY e.seq DESC LIMIT @n)
            UNION ALL
            (SELECT {EntryColumns} WHERE e.season = @season AND e.score > @score ORDER BY e.score, e.seq DESC LIMIT @n)) a
            ORDER BY 3, 4 DESC LIMIT @n
            """,
            ct, ("season", season), ("score", own.Score), ("seq", own.Seq), ("n", each));
        var result = new List<BoardEntry>(2 * each + 1);
        for (int i = above.Count - 1; i >= 0; i--)
        {
            result.Add(above[i] with { Rank = own.Rank - 1 - i });
        }
        result.Add(own);
        var below = await BelowAsync(c, tx, season, new BoardCursor(own.Score, own.Seq), each, ct);
        result.AddRange(below.Select((e, i) => e with { Rank = own.Rank + 1 + i }));
        return result;
    }, ct);

    /// <summary>Counted over the rank index (an index-only scan); the rank index in Redis
    /// answers without counting.</summary>
    public async Task<long> CountAsync(int season, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM entries WHERE season = @season", ("season", season));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The entries of these players, ranks left 0 (for a rank index that knows the
    /// order but not the names).</summary>
    public async Task<IReadOnlyList<BoardEntry>> EntriesOfAsync(int season, IReadOnlyList<string> playerIds, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        return await ReadEntriesAsync(c, null, $"SELECT {EntryColumns} WHERE e.season = @season AND e.player_id = ANY(@players)", ct,
            ("season", season), ("players", playerIds.ToArray()));
    }

    /// <summary>One page of a season's entries in rank order after <paramref name="after"/>,
    /// ranks left 0: what a rank index is rebuilt from.</summary>
    public async Task<IReadOnlyList<BoardEntry>> PageAsync(int season, BoardCursor? after, int limit, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        return await BelowAsync(c, null, season, after, limit, ct);
    }

    /// <summary>The seasons that have a board.</summary>
    public async Task<IReadOnlyList<int>> SeasonsAsync(CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct);
        // A skip scan over the rank index: one probe a season, not a row a player.
        await using var cmd = Command(c, null,
            """
            WITH RECURSIVE s AS (
                (SELECT season FROM entries ORDER BY season LIMIT 1)
                UNION ALL
                SELECT (SELECT season FROM entries WHERE season > s.season ORDER BY season LIMIT 1) FROM s WHERE s.season IS NOT NULL)
            SELECT season FROM s WHERE season IS NOT NULL
            """);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var seasons = new List<int>();
        while (await r.ReadAsync(ct))
        {
            seasons.Add(r.GetInt32(0));
        }
        return seasons;
    }

    private static async Task<BoardEntry?> EntryAsync(NpgsqlConnection c, NpgsqlTransaction? tx, int season, string playerId, bool withRank, CancellationToken ct)
    {
        var found = await ReadEntriesAsync(c, tx, $"SELECT {EntryColumns} WHERE e.season = @season AND e.player_id = @player", ct,
            ("season", season), ("player", playerId));
        if (found.Count == 0)
        {
            return null;
        }
        var e = found[0];
        return withRank ? e with { Rank = await RankAsync(c, tx, season, e.Score, e.Seq, ct) } : e;
    }

    /// <summary>The entries after a place, best first (from the top without one). Two index
    /// ranges: the same score later, then lower scores.</summary>
    private static Task<List<BoardEntry>> BelowAsync(NpgsqlConnection c, NpgsqlTransaction? tx, int season, BoardCursor? after, int limit, CancellationToken ct)
    {
        if (after is not { } at)
        {
            return ReadEntriesAsync(c, tx, $"SELECT {EntryColumns} WHERE e.season = @season ORDER BY e.score DESC, e.seq LIMIT @n", ct,
                ("season", season), ("n", limit));
        }
        return ReadEntriesAsync(c, tx,
            $"""
            SELECT * FROM ((SELECT {EntryColumns} WHERE e.season = @season AND e.score = @score AND e.seq > @seq ORDER BY e.seq LIMIT @n)
            UNION ALL
            (SELECT {EntryColumns} WHERE e.season = @season AND e.score < @score ORDER BY e.score DESC, e.seq LIMIT @n)) b
            ORDER BY 3 DESC, 4 LIMIT @n
            """,
            ct, ("season", season), ("score", at.Score), ("seq", at.Seq), ("n", limit));
    }

    /// <summary>1 + the entries ranked above a place: higher scores, and the same score reached
    /// earlier. Counted on the rank index, so it grows with the rank.</summary>
    private static async Task<long> RankAsync(NpgsqlConnection c, NpgsqlTransaction? tx, int season, int score, long seq, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            """
            SELECT (SELECT COUNT(*) FROM entries WHERE season = @season AND score > @score)
                 + (SELECT COUNT(*) FROM entries WHERE season = @season AND score = @score AND seq < @seq)
            """,
            ("season", season), ("score", score), ("seq", seq));
        return 1 + Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<List<BoardEntry>> ReadEntriesAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await StoreRows.EntriesAsync(r, ct);
    }
}
