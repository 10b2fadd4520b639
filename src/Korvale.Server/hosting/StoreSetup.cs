using Korvale.Server.Options;
using Korvale.Server.Ranks;
using Korvale.Server.Storage;
using StackExchange.Redis;

namespace Korvale.Server.Hosting;

/// <summary>The store the options name: the SQLite file, or the PostgreSQL database (with the
/// Redis rank index in front of it when Redis is configured).</summary>
public static class StoreSetup
{
    public static void Add(IServiceCollection s, ServerOptions options)
    {
        if (!options.Shared)
        {
            s.AddSingleton<ILeaderboardStore>(new SqliteLeaderboardStore(options.DatabasePath));
            s.AddSingleton(new RankStatus(RankStatus.Store));
            return;
        }
        string owner = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid():N}";
        s.AddSingleton(_ => new PostgresLeaderboardStore(options.Postgres, owner, options.LeaseSeconds, leaseOnSubmit: options.Workers > 0));
        if (options.Redis.Length == 0)
        {
            s.AddSingleton<ILeaderboardStore>(p => p.GetRequiredService<PostgresLeaderboardStore>());
            s.AddSingleton(new RankStatus(RankStatus.Store));
            return;
        }
        s.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(RedisConfiguration(options)));
        s.AddSingleton(p => new RedisRankIndex(p.GetRequiredService<IConnectionMultiplexer>(), options.RedisPrefix));
        s.AddSingleton(p => new RankStatus(p.GetRequiredService<IConnectionMultiplexer>().IsConnected ? RankStatus.Redis : RankStatus.Fallback));
        s.AddSingleton<RankedLeaderboardStore>();
        s.AddSingleton<ILeaderboardStore>(p => p.GetRequiredService<RankedLeaderboardStore>());
        s.AddHostedService<RankIndexService>();
    }

    /// <summary>Where the store is, for the log: never a password.</summary>
    public static string Describe(ServerOptions options) =>
        options.Shared ? PostgresLeaderboardStore.Describe(options.Postgres) : options.DatabasePath;

    /// <summary>Where ranks come from, for the log: Redis's addresses, never its password.</summary>
    public static string DescribeRanks(ServerOptions options)
    {
        if (options.Redis.Length == 0)
        {
            return options.Shared ? "counted in PostgreSQL (no Redis configured)" : "counted in the SQLite file";
        }
        var config = ConfigurationOptions.Parse(options.Redis);
        return $"Redis sorted sets at {string.Join(',', config.EndPoints.Select(e => e.ToString()))}, keys {options.RedisPrefix}*; counted in PostgreSQL while Redis is unreachable or a board is rebuilt";
    }

    /// <summary>Short time-outs, so that a Redis gone quiet costs a read little before it falls
    /// back to the store; the connection keeps retrying in the background.</summary>
    private static ConfigurationOptions RedisConfiguration(ServerOptions options)
    {
        var config = ConfigurationOptions.Parse(options.Redis);
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = 2000;
        config.SyncTimeout = 1000;
        config.AsyncTimeout = 1000;
        config.ClientName = "korvale-server";
        // A command while disconnected fails at once rather than waiting for a reconnection.
        config.BacklogPolicy = BacklogPolicy.FailFast;
        return config;
    }
}
