/*
 * Takes one ad unit through a cycle of load, flag, show and revive. Enabling the component
 * requests an ad if the network is reachable, and the load callbacks then set or clear the stored
 * flag. ShowAd passes this object as listener, so the show callbacks arrive here too: completion
 * clears the flag and respawns the player. None of the callbacks requests another ad; that takes a
 * further enable or a call to LoadAd.
 */
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Services;

/// <summary>
/// The one rewarded advertisement: requested whenever the network allows, flagged under
/// "adloaded" while ready, shown when the player accepts the offer, and a completed show
/// grants the revive.
/// </summary>
public sealed class RewardedAd : Component, IAdsLoadListener, IAdsShowListener
{
    public static RewardedAd? instance;

    public string _androidAdUnitId = "korvale-rewarded";
    public string _adUnitId = "";
    public bool isInternetWorking;

    private Action? _showAdHandler;

    /// <summary>The yes button's click handler: one delegate, so the button can tell it is there.</summary>
    public Action ShowAdHandler => _showAdHandler ??= ShowAd;

    private IAdvertising Ads => this.Service<IAdvertising>();

    protected override void OnEnable()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        _adUnitId = _androidAdUnitId;
        // PlayGames.instance must already be set when this component is enabled. The result is a
        // snapshot: losing or regaining the network later does not change the field.
        isInternetWorking = PlayGames.instance!.internetConnectivity();
        this.Log("isInternetWorking:- " + ComponentServices.Flag(isInternetWorking));
        if (isInternetWorking)
        {
            LoadAd();
        }
    }

    public void LoadAd()
    {
        this.Log("Loading Ad: " + _adUnitId);
        Ads.Load(_adUnitId, this);
    }

    public void ShowAd() => Ads.Show(_adUnitId, this);

    public void OnAdLoaded(string adUnitId)
    {
        this.Prefs().SetInt(PreferenceKeys.adloaded, 1);
        this.Log("Ad Loaded: " + adUnitId);
    }

    public void OnAdFailedToLoad(string adUnitId, AdsLoadError error, string message)
    {
        this.Log("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);
        this.Prefs().SetInt(PreferenceKeys.adloaded, 0);
    }

    public void OnAdShowStart(string adUnitId) { }

    public void OnAdShowClick(string adUnitId) { }

    public void OnAdShowFailure(string adUnitId, AdsShowError error, string message)
    {
        this.Log("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        // A failed show also clears the flag, but leaves the yes button's handlers in place and
        // does not respawn.
        this.Prefs().SetInt(PreferenceKeys.adloaded, 0);
    }

    public void OnAdShowComplete(string adUnitId, AdsShowCompletionState showCompletionState)
    {
        // Handlers are dropped before the respawn, so a later press of the yes button does not run
        // one left from this offer.
        GamePlay.instance!.yesButtonAd.onClick.RemoveAllListeners();
        this.Log(Ads.Name + " Rewarded Ad Completed");
        this.Prefs().SetInt(PreferenceKeys.adloaded, 0);
        GamePlay.instance.ReSpawn();
    }
}
