using StackExchange.Redis;

namespace Korvale.Server.Ranks;

/// <summary>
/// The rank index in Redis: for each board a sorted set of its entries (<see cref="RankMember"/>)
/// and a hash from player to member, changed together by one script that keeps the better of a
/// player's old and new entry. That makes applying entries idempotent and order-free, so a
/// rebuild from the store and acceptances arriving meanwhile, from any instance, end in the same
/// set. A board's set is trusted only while its ready key exists: a rebuild sets it last, and a
/// Redis that lost its data has none.
/// </summary>
public sealed partial class RedisRankIndex(IConnectionMultiplexer redis, string prefix)
{
    /// <summary>KEYS: set, hash. ARGV: player, score, member. Keeps the player's better entry:
    /// the higher score, or of equal scores the greater member (the earlier acceptance).</summary>
    private const string ApplyScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        local score = tonumber(ARGV[2])
        if old then
          if old == ARGV[3] then return 0 end
          local oldScore = tonumber(redis.call('ZSCORE', KEYS[1], old))
          if oldScore and (oldScore > score or (oldScore == score and old > ARGV[3])) then return 0 end
          redis.call('ZREM', KEYS[1], old)
        end
        redis.call('ZADD', KEYS[1], score, ARGV[3])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        return 1
        """;

    private IDatabase Db => redis.GetDatabase();

    public bool IsConnected => redis.IsConnected;

    public Task ApplyAsync(int season, int score, long seq, string playerId) =>
        Db.ScriptEvaluateAsync(ApplyScript, [SetKey(season), HashKey(season)], [playerId, score, RankMember.Of(seq, playerId)]);

    public Task<bool> IsReadyAsync(int season) => Db.KeyExistsAsync(ReadyKey(season));

    /// <summary>Forgets that a board's set is whole (an acceptance could not be applied), so that
    /// every instance counts in the store until it is rebuilt.</summary>
    public Task ForgetAsync(int season) => Db.KeyDeleteAsync(ReadyKey(season));

    /// <summary>The 1-based rank of an entry, or null when the set does not hold it.</summary>
    public async Task<long?> RankAsync(int season, long seq, string playerId)
    {
        long? rank = await Db.SortedSetRankAsync(SetKey(season), RankMember.Of(seq, playerId), Order.Descending);
        return rank + 1;
    }

    /// <summary>The entries from rank <paramref name="first"/> to <paramref name="last"/>
    /// (1-based, both included), best first: player, score and acceptance order.</summary>
    public async Task<IReadOnlyList<(string PlayerId, int Score, long Seq)>> RangeAsync(int season, long first, long last)
    {
        var found = await Db.SortedSetRangeByRankWithScoresAsync(SetKey(season), Math.Max(0, first - 1), last - 1, Order.Descending);
        var result = new List<(string, int, long)>(found.Length);
        foreach (var e in found)
        {
            if (RankMember.TryParse(e.Element, out long seq, out string player))
            {
                result.Add((player, (int)e.Score, seq));
            }
        }
        return result;
    }

    public Task<long> CountAsync(int season) => Db.SortedSetLengthAsync(SetKey(season));

    private RedisKey SetKey(int season) => $"{prefix}board:{season}";

    private RedisKey HashKey(int season) => $"{prefix}members:{season}";

    private RedisKey ReadyKey(int season) => $"{prefix}ready:{season}";

    private RedisKey LockKey(int season) => $"{prefix}rebuilding:{season}";
}
