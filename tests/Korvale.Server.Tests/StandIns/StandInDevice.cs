/*
 * Supplies fixed device facts, a network that is always reachable and one run seed, so that play
 * depends on the seed and not on the machine. Opening links, vibrating and activating do nothing.
 */
using Korvale.Platform;

namespace Korvale.Server.Tests.StandIns;

internal sealed class StandInDevice : IDevice, INetwork, IAppEvents, IRunSeeds
{
    private readonly int _seed;

    public StandInDevice(int seed) => _seed = seed;

    public DevicePlatform Platform => DevicePlatform.Desktop;
    public string AppVersion => "1.0.0";
    public string PackageId => "com.korvale.game";
    public string StoreAppPageAddress => "https://korvale.example/store/apps/details?id=";
    public string TemporaryCachePath => "/tmp";
    public bool IsReachable => true;
    public bool IsInitialized { get; private set; }

    public void OpenUrl(string url) { }

    public void Vibrate(int milliseconds) { }

    /// <summary>
    /// Calls back at once, before returning, with IsInitialized already set so the callback sees it
    /// as true.
    /// </summary>
    public void Initialize(Action completed)
    {
        IsInitialized = true;
        completed();
    }

    public void ActivateApp() { }

    /// <summary>Every run gets the seed the server issued.</summary>
    public int NextSeed() => _seed;
}
