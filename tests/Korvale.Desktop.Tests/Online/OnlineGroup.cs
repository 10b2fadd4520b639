namespace Korvale.Desktop.Tests.Online;

/// <summary>The sessions against a leaderboard server run one at a time: each plays at the wall
/// clock's pace, and the server times its runs.</summary>
[CollectionDefinition("Online", DisableParallelization = true)]
public sealed class OnlineGroup
{
}
