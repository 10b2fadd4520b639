using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvale.Server.Tests.Backends;

/// <summary>One theory case a store, its rows enumerated when it runs.</summary>
public sealed class BackendTheoryDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        Backend.All.Select(b => new BackendTheoryTestCase(diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, b.Name));
}
