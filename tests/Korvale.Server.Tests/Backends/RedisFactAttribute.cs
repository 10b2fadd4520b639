namespace Korvale.Server.Tests.Backends;

/// <summary>A test of the Redis rank index, skipped (saying why) when no PostgreSQL or Redis
/// server is named, except under CI=true.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() => Skip = Backend.PostgresRedis.SkipReason!;
}
