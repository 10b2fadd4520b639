using Korvale.Platform;

namespace Korvale.Recording.Replay;

/// <summary>Gives the replayed run its recorded seed.</summary>
internal sealed class ReplaySeeds(int seed) : IRunSeeds
{
    public int NextSeed() => seed;
}
