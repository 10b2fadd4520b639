/*
 * Reads a season's ranking from the entries table: higher score first, then lower seq among equal
 * scores. Ranks are not stored. RankAsync counts the place of one row, and the rows next to it get
 * theirs by adding or subtracting their offset. Methods that need several queries run them in one
 * read transaction, so that rows and ranks come from the same snapshot. The write lock is not
 * taken here.
 */
using Microsoft.Data.Sqlite;

namespace Korvale.Server.Storage;

public sealed partial class SqliteLeaderboardStore
{
    /// <summary>
    /// Holds FROM and JOIN too, so a query appends its WHERE directly. The column order matters:
    /// the UNION queries sort by position, where 3 is the score and 4 is seq.
    /// </summary>
    private const string EntryColumns = "e.player_id, p.name, e.score, e.seq, e.run_id FROM entries e JOIN players p ON p.id = e.player_id";

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(int season, int limit, BoardCursor? after, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Deferred, so it does not claim SQLite's write lock; the snapshot starts at the first
        // read. It is never committed, and disposing it loses nothing because it only reads.
        await using var tx = c.BeginTransaction(deferred: true);
        var page = await BelowAsync(c, tx, season, after, limit, ct);
        if (page.Count == 0)
        {
            return page;
        }
        // Only the first row is counted, since the rest follow it without gaps: if it ranks 21,
        // row i = 2 ranks 23. An empty page has returned already, as it has no first row.
        long rank = await RankAsync(c, tx, season, page[0].Score, page[0].Seq, ct);
        return page.Select((e, i) => e with { Rank = rank + i }).ToList();
    }

    public async Task<BoardEntry?> EntryAsync(int season, string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = c.BeginTransaction(deferred: true);
        return await EntryAsync(c, tx, season, playerId, ct);
    }

    public async Task<IReadOnlyList<BoardEntry>> AroundAsync(int season, string playerId, int each, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = c.BeginTransaction(deferred: true);
        var own = await EntryAsync(c, tx, season, playerId, ct);
        if (own == null)
        {
            return [];
        }
        // Read outwards from the player: equal scores with a smaller seq, latest first, then
        // higher scores from the lowest up. So above[0] is the direct neighbour. Each branch is
        // limited to $n, and the outer LIMIT trims the up to 2n rows to the nearest n.
        var above = await ReadEntriesAsync(c, tx,
            $"""
            SELECT * FROM (SELECT {EntryColumns} WHERE e.season = $season AND e.score = $score AND e.seq < $seq ORDER BY e.seq DESC LIMIT $n)
            UNION ALL
            SELECT * FROM (SELECT {EntryColumns} WHERE e.season = $season AND e.score > $score ORDER BY e.score, e.seq DESC LIMIT $n)
            ORDER BY 3, 4 DESC LIMIT $n
            """,
            ct, ("$season", season), ("$score", own.Score), ("$seq", own.Seq), ("$n", each));
        var result = new List<BoardEntry>(2 * each + 1);
        // Walks backwards to put the best first. With own rank 10 and three rows above, i = 2, 1,
        // 0 gives ranks 7, 8, 9. Near the top there are just fewer rows.
        for (int i = above.Count - 1; i >= 0; i--)
        {
            result.Add(above[i] with { Rank = own.Rank - 1 - i });
        }
        result.Add(own);
        var below = await BelowAsync(c, tx, season, new BoardCursor(own.Score, own.Seq), each, ct);
        result.AddRange(below.Select((e, i) => e with { Rank = own.Rank + 1 + i }));
        return result;
    }

    public async Task<long> CountAsync(int season, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // A single statement sees one snapshot by itself, so no transaction is needed. A season
        // without entries counts 0.
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM entries WHERE season = $season", ("$season", season));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task<BoardEntry?> EntryAsync(SqliteConnection c, SqliteTransaction tx, int season, string playerId, CancellationToken ct)
    {
        // The primary key (season, player_id) allows one row at most, so the first row found is
        // the entry.
        var found = await ReadEntriesAsync(c, tx, $"SELECT {EntryColumns} WHERE e.season = $season AND e.player_id = $player", ct,
            ("$season", season), ("$player", playerId));
        if (found.Count == 0)
        {
            return null;
        }
        var e = found[0];
        return e with { Rank = await RankAsync(c, tx, season, e.Score, e.Seq, ct) };
    }

    /// <summary>The entries after a place, best first (from the top without one). Two index
    /// ranges: the same score later, then lower scores.</summary>
    private static Task<List<BoardEntry>> BelowAsync(SqliteConnection c, SqliteTransaction tx, int season, BoardCursor? after, int limit, CancellationToken ct)
    {
        if (after is not { } at)
        {
            return ReadEntriesAsync(c, tx, $"SELECT {EntryColumns} WHERE e.season = $season ORDER BY e.score DESC, e.seq LIMIT $n", ct,
                ("$season", season), ("$n", limit));
        }
        // After score 500, seq 7 with limit 2, and (500, 9), (480, 3), (480, 5) below it, the
        // first branch finds one row, the second two, and the outer LIMIT keeps (500, 9) and (480,
        // 3). The place is compared by value, so its entry need not exist any more.
        return ReadEntriesAsync(c, tx,
            $"""
            SELECT * FROM (SELECT {EntryColumns} WHERE e.season = $season AND e.score = $score AND e.seq > $seq ORDER BY e.seq LIMIT $n)
            UNION ALL
            SELECT * FROM (SELECT {EntryColumns} WHERE e.season = $season AND e.score < $score ORDER BY e.score DESC, e.seq LIMIT $n)
            ORDER BY 3 DESC, 4 LIMIT $n
            """,
            ct, ("$season", season), ("$score", at.Score), ("$seq", at.Seq), ("$n", limit));
    }

    /// <summary>1 + the entries ranked above a place: higher scores, and the same score reached
    /// earlier. Counted on the rank index.</summary>
    private static async Task<long> RankAsync(SqliteConnection c, SqliteTransaction tx, int season, int score, long seq, CancellationToken ct)
    {
        // Both comparisons are strict, so the row itself is not counted. For 900, 700 (seq 2) and
        // 700 (seq 5), the last row gets 1 + 1 + 1 = 3.
        await using var cmd = Command(c, tx,
            """
            SELECT (SELECT COUNT(*) FROM entries WHERE season = $season AND score > $score)
                 + (SELECT COUNT(*) FROM entries WHERE season = $season AND score = $score AND seq < $seq)
            """,
            ("$season", season), ("$score", score), ("$seq", seq));
        return 1 + Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The SQL must select EntryColumns. No rank is among them, so the callers set it afterwards.
    /// </summary>
    private static async Task<List<BoardEntry>> ReadEntriesAsync(SqliteConnection c, SqliteTransaction tx, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await StoreRows.EntriesAsync(r, ct);
    }
}
