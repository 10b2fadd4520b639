using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Server.Tests.StandIns;

/// <summary>An advertising service whose clips load at once and always play to the end, a frame
/// later, so that recorded runs have revives.</summary>
internal sealed class StandInAds(World world) : IAdvertising
{
    public string Name => "StandInAds";

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) => world.Post(listener.OnInitializationComplete);

    public void Load(string adUnitId, IAdsLoadListener listener) => world.Post(() => listener.OnAdLoaded(adUnitId));

    public void Show(string adUnitId, IAdsShowListener listener) => world.Post(() =>
    {
        listener.OnAdShowStart(adUnitId);
        listener.OnAdShowComplete(adUnitId, AdsShowCompletionState.COMPLETED);
    });
}
