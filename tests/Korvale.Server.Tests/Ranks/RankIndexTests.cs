/*
 * Checks the board endpoints against an order worked out in memory, once with ranks served from
 * Redis and once with Redis unreachable. SeedAsync writes runs straight to the store and returns
 * each player's best, and AssertBoardAsync sorts that list and compares the pages with it.
 * WaitForModeAsync polls until the health answer names the wanted source of ranks, since the index
 * is built in the background after a read.
 */
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Ranks;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using StackExchange.Redis;

namespace Korvale.Server.Tests.Ranks;

/// <summary>Ranks read from the Redis index agree with a brute-force sort (ties included), also
/// after the index is lost and rebuilt from PostgreSQL; without a reachable Redis the server
/// answers the same from PostgreSQL and says so.</summary>
public sealed class RankIndexTests
{
    /// <summary>
    /// The log line expected below and the last indexes probed in AssertBoardAsync, 38 and 39,
    /// depend on this number.
    /// </summary>
    private const int Players = 40;

    [RedisFact]
    public async Task Ranks_from_the_index_equal_a_sort_and_are_rebuilt_when_the_index_is_lost()
    {
        Backend.Current = Backend.PostgresRedis;
        await using var host = await TestServerHost.StartAsync();
        var best = await SeedAsync(host);

        await WaitForModeAsync(host, RankStatus.Redis);
        await AssertBoardAsync(host, best);

        // Loses the index behind the server's back, over a separate connection. Only keys under
        // this host's prefix are deleted, so other data in the same Redis stays.
        using (var redis = await ConnectionMultiplexer.ConnectAsync(Backend.RedisAddress!))
        {
            var server = redis.GetServer(redis.GetEndPoints()[0]);
            await foreach (var key in server.KeysAsync(pattern: host.Options.RedisPrefix + "*"))
            {
                await redis.GetDatabase().KeyDeleteAsync(key);
            }
        }
        // Asserted before waiting on purpose: the answers must be right while the index is still
        // missing, not only once it is back.
        await AssertBoardAsync(host, best);
        await WaitForModeAsync(host, RankStatus.Redis);
        await AssertBoardAsync(host, best);

        // The index holds one entry per player, not per run: 54 runs were accepted, as 14 of the
        // 40 players played twice.
        Assert.Contains(host.Logs.Lines, l => l.Contains("rank index of season 0 rebuilt from the store: 40 entries", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task Without_a_reachable_Redis_ranks_are_counted_in_the_store_and_health_says_so()
    {
        Backend.Current = Backend.Postgres;
        // Nothing listens on port 1 of the loopback.
        await using var host = await TestServerHost.StartAsync(o => o.Redis = "127.0.0.1:1,connectTimeout=200");
        var best = await SeedAsync(host);

        await AssertBoardAsync(host, best);
        var health = await host.Client.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse);

        Assert.Equal(("ok", "postgresql", RankStatus.Fallback), (health!.Status, health.Storage, health.Ranks));
        Assert.Contains(host.Logs.Lines, l => l.Contains("ranks: Redis sorted sets at 127.0.0.1:1", StringComparison.Ordinal));
    }

    /// <summary>Players with few distinct scores (ties are common), some playing twice; the best
    /// of each with its acceptance order.</summary>
    private static async Task<List<(string Player, int Score, int Order)>> SeedAsync(TestServerHost host)
    {
        // The fixed seed gives the same scores each time, so a failure can be repeated.
        var random = new Random(11);
        var best = new List<(string, int, int)>();
        int order = 0;
        for (int i = 0; i < Players; i++)
        {
            string id = await BoardSeeder.PlayerAsync(host.Store, $"ranked {i}");
            // Only eight scores are possible, 0 to 70 in tens, so 40 players must tie. The order
            // counts acceptances and settles those ties.
            int score = random.Next(0, 8) * 10, at = order++;
            await BoardSeeder.AcceptedAsync(host.Store, id, score);
            if (i % 3 == 0)
            {
                int second = random.Next(0, 8) * 10;
                await BoardSeeder.AcceptedAsync(host.Store, id, second);
                // Only a strictly better score replaces the first. With 30 accepted at order 0, a
                // second run of 50 gives (50, 1), but another 30 keeps (30, 0). The order advances
                // either way, as the second run was accepted too.
                if (second > score)
                {
                    (score, at) = (second, order);
                }
                order++;
            }
            best.Add((id, score, at));
        }
        return best;
    }

    private static async Task AssertBoardAsync(TestServerHost host, List<(string Player, int Score, int Order)> best)
    {
        var expected = best.OrderByDescending(b => b.Score).ThenBy(b => b.Order).Select(b => b.Player).ToList();
        var top = await host.Client.GetFromJsonAsync("/v1/board?limit=100", ProtocolJson.Default.BoardPageResponse);
        Assert.Equal(expected, top!.Entries.Select(e => e.PlayerId));
        Assert.Equal(Players, top.Total);
        // The first page of 7 supplies the cursor, so this page must hold ranks 8 to 14. Tied
        // players still get ranks of their own.
        var second = await host.Client.GetFromJsonAsync("/v1/board?limit=7&after=" + (await host.Client.GetFromJsonAsync("/v1/board?limit=7", ProtocolJson.Default.BoardPageResponse))!.Next,
            ProtocolJson.Default.BoardPageResponse);
        Assert.Equal(Enumerable.Range(8, 7).Select(r => (long)r), second!.Entries.Select(e => e.Rank));
        // Takes in both ends, where the window is cut: index 0 gives ranks 1 to 4, index 17 gives
        // 15 to 21, and index 39 gives 37 to 40.
        foreach (int index in (int[])[0, 1, 17, 38, 39])
        {
            var around = await host.Client.GetFromJsonAsync($"/v1/board/around/{expected[index]}?each=3", ProtocolJson.Default.BoardPageResponse);
            int from = Math.Max(0, index - 3), to = Math.Min(Players - 1, index + 3);
            Assert.Equal(expected[from..(to + 1)], around!.Entries.Select(e => e.PlayerId));
            Assert.Equal(Enumerable.Range(from + 1, to - from + 1).Select(r => (long)r), around.Entries.Select(e => e.Rank));
        }
    }

    /// <summary>
    /// Gives up after 200 tries with 50 ms between them, so at least ten seconds.
    /// </summary>
    private static async Task WaitForModeAsync(TestServerHost host, string mode)
    {
        for (int i = 0; i < 200; i++)
        {
            // A read is what notices a board missing from the index and starts its rebuild.
            using (await host.Client.GetAsync("/v1/board/count")) { }
            var health = await host.Client.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse);
            if (health!.Ranks == mode)
            {
                return;
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"ranks never came from {mode}");
    }
}
