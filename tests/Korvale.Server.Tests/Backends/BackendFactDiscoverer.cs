/*
 * Turns each marked test method into one test case per entry of Backend.All, handing over the
 * store's name, which Backend.Named can turn back into the store.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvale.Server.Tests.Backends;

public sealed class BackendFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        Backend.All.Select(b => new BackendTestCase(diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, b.Name));
}
