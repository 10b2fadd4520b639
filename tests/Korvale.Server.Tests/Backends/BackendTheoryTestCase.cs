/*
 * Runs a theory method against the one store whose name it carries, so that the same rows can be
 * tried on several stores. The name goes into the serialised form, the display name and the unique
 * ID, and it comes back when the runner rebuilds the case through the parameterless constructor.
 * RunAsync makes that store current before any row runs.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvale.Server.Tests.Backends;

/// <summary>A theory on one store; see <see cref="BackendTestCase"/>.</summary>
public sealed class BackendTheoryTestCase : XunitTheoryTestCase
{
    private string _backend = "";

    [Obsolete("for deserialisation only")]
    public BackendTheoryTestCase()
    {
    }

    public BackendTheoryTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, string backend)
        : base(diagnostics, display, options, method) => _backend = backend;

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        // Set before the base call, which enumerates the rows and builds the test class, so both
        // find this store current.
        Backend.Current = Backend.Named(_backend);
        return await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
    }

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("Backend", _backend);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        // Read before the base state, so that overrides called from there already see the name.
        _backend = data.GetValue<string>("Backend");
        base.Deserialize(data);
    }

    protected override string GetDisplayName(IAttributeInfo factAttribute, string displayName) =>
        $"{base.GetDisplayName(factAttribute, displayName)} [{_backend}]";

    /// <summary>
    /// A skip reason on the attribute wins; the store's own counts only when that is null.
    /// </summary>
    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        (base.GetSkipReason(factAttribute) ?? Backend.Named(_backend).SkipReason)!;

    /// <summary>
    /// Without the suffix, the cases of one method on different stores would share an ID.
    /// </summary>
    protected override string GetUniqueID() => base.GetUniqueID() + "/" + _backend;
}
