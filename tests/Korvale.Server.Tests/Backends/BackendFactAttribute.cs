using Xunit.Sdk;

namespace Korvale.Server.Tests.Backends;

/// <summary>A test run once on each store: SQLite, PostgreSQL, and PostgreSQL with the Redis
/// rank index (<see cref="Backend"/>).</summary>
[XunitTestCaseDiscoverer("Korvale.Server.Tests.Backends.BackendFactDiscoverer", "Korvale.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendFactAttribute : FactAttribute;
