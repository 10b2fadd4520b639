using Korvale.Server.Options;
using Korvale.Server.Ranks;
using Korvale.Server.Storage;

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
        s.AddSingleton<ILeaderboardStore>(p => p.GetRequiredService<PostgresLeaderboardStore>());
        s.AddSingleton(new RankStatus(RankStatus.Store));
    }

    /// <summary>Where the store is, for the log: never a password.</summary>
    public static string Describe(ServerOptions options) =>
        options.Shared ? PostgresLeaderboardStore.Describe(options.Postgres) : options.DatabasePath;
}
