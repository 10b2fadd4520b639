namespace Korvale.Platform;

/// <summary>Gives each run the seed of its own random numbers. Without one registered, a run
/// draws its seed from the game's random numbers; a replay or a server gives the seed instead.</summary>
public interface IRunSeeds
{
    int NextSeed();
}
