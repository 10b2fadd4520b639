using System.Diagnostics;
using Korvale.Server.Storage;
using StackExchange.Redis;

namespace Korvale.Server.Ranks;

public sealed partial class RedisRankIndex
{
    private const int RebuildPage = 5000;
    private static readonly TimeSpan LockTime = TimeSpan.FromSeconds(30);

    /// <summary>Applies every entry of a board from the store, page by page in rank order, then
    /// marks the set whole. One instance rebuilds a board at a time (a lock key that expires if
    /// it dies); false when another holds it. Returns the entries applied, or -1.</summary>
    public async Task<(long Entries, long WallMs)> RebuildAsync(PostgresLeaderboardStore store, int season, CancellationToken ct)
    {
        var db = Db;
        string token = Guid.NewGuid().ToString("N");
        if (!await db.StringSetAsync(LockKey(season), token, LockTime, When.NotExists))
        {
            return (-1, 0);
        }
        var clock = Stopwatch.StartNew();
        long applied = 0;
        try
        {
            BoardCursor? after = null;
            while (true)
            {
                var page = await store.PageAsync(season, after, RebuildPage, ct);
                if (page.Count == 0)
                {
                    break;
                }
                var batch = db.CreateBatch();
                var sent = page.Select(e => batch.ScriptEvaluateAsync(ApplyScript, [SetKey(season), HashKey(season)], [e.PlayerId, e.Score, RankMember.Of(e.Seq, e.PlayerId)])).ToList();
                batch.Execute();
                await Task.WhenAll(sent);
                applied += page.Count;
                after = new BoardCursor(page[^1].Score, page[^1].Seq);
                await db.KeyExpireAsync(LockKey(season), LockTime);
                if (page.Count < RebuildPage)
                {
                    break;
                }
            }
            await db.StringSetAsync(ReadyKey(season), token);
        }
        finally
        {
            // The lock is given back only if it is still this rebuild's.
            await db.ScriptEvaluateAsync("if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end return 0",
                [LockKey(season)], [token]);
        }
        return (applied, clock.ElapsedMilliseconds);
    }
}
