namespace Korvale.Server.Tests.Backends;

/// <summary>A test of PostgreSQL itself, skipped (saying why) when no server is named, except
/// under CI=true.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = Backend.Postgres.SkipReason!;
}
