namespace Korvale.Server.Tests.EndToEnd;

/// <summary>The tests of real server processes run one at a time, so that each has the
/// machine's cores for its workers.</summary>
[CollectionDefinition("EndToEnd", DisableParallelization = true)]
public sealed class EndToEndGroup
{
}
