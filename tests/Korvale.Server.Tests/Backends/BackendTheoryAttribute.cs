using Xunit.Sdk;

namespace Korvale.Server.Tests.Backends;

/// <summary>A theory whose every row runs once on each store (<see cref="Backend"/>).</summary>
[XunitTestCaseDiscoverer("Korvale.Server.Tests.Backends.BackendTheoryDiscoverer", "Korvale.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendTheoryAttribute : TheoryAttribute;
