/*
 * Stands in for the ad network by keeping what it is asked and never answering by itself, so a
 * test decides when and how a load or show ends.
 */
using Korvale.Platform;

namespace Korvale.Tests.Game.Fakes;

/// <summary>Records requests; the test plays the network's part by calling the listeners.</summary>
internal sealed class FakeAdvertising : IAdvertising
{
    public string Name => "TestAds";
    public List<string> Loads { get; } = new();
    public List<string> Shows { get; } = new();
    public IAdsLoadListener? LoadListener { get; private set; }
    /// <summary>
    /// Null until the first show, and replaced by each later one, so a test answers the latest
    /// request.
    /// </summary>
    public IAdsShowListener? ShowListener { get; private set; }
    public IAdsInitializationListener? InitListener { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) => InitListener = listener;

    public void Load(string adUnitId, IAdsLoadListener listener)
    {
        Loads.Add(adUnitId);
        LoadListener = listener;
    }

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        Shows.Add(adUnitId);
        ShowListener = listener;
    }
}
