namespace Korvale.Desktop.Tests.Support;

/// <summary>Tests that open a window or run korvale: raylib has one window per process and the
/// X pointer is shared, so these run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTestGroup
{
    public const string Name = "window";
}
