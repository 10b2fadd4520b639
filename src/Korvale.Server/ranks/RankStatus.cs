namespace Korvale.Server.Ranks;

/// <summary>Where this process's ranks come from right now, for /health and the log.</summary>
public sealed class RankStatus
{
    /// <summary>Ranks counted in the store's rank index (SQLite, or PostgreSQL without Redis).</summary>
    public const string Store = "store";

    /// <summary>Ranks read from the Redis sorted sets.</summary>
    public const string Redis = "redis";

    /// <summary>Redis is configured but unreachable, or its index is being rebuilt: ranks are
    /// counted in the store meanwhile.</summary>
    public const string Fallback = "redis-unavailable-store";

    private volatile string _mode;

    public RankStatus(string mode) => _mode = mode;

    public string Mode
    {
        get => _mode;
        set => _mode = value;
    }
}
