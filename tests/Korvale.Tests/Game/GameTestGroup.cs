namespace Korvale.Tests.Game;

/// <summary>Game scenes use the controllers' class-wide slots, so their tests run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class GameTestGroup
{
}
