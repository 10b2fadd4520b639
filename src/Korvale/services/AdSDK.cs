/*
 * Brings up app events in OnCreate and advertising in OnFirstFrame. That order matters, because
 * InitializeAds hands the static instance to the advertising service as its listener and OnCreate
 * is what sets it. The service's two callbacks only write the outcome to the log.
 */
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Services;

/// <summary>Starts the advertising service and the app-events service when the scene loads.</summary>
public sealed class AdSDK : Component, IAdsInitializationListener
{
    public static AdSDK? instance;

    public string _androidGameId = "korvale-house-android";
    public string _iOSGameId = "korvale-house-ios";
    public bool _testMode = true;
    public string _gameId = "";

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        var events = this.Service<IAppEvents>();
        if (events.IsInitialized)
        {
            events.ActivateApp();
        }
        else
        {
            // ActivateApp is passed as a callback, so activation waits for initialization; the
            // branch above can call it directly.
            events.Initialize(events.ActivateApp);
        }
    }

    protected override void OnFirstFrame() => InitializeAds();

    public void InitializeAds()
    {
        // Only IPhone selects the iOS id; any other platform value falls through to the Android
        // one.
        _gameId = this.Service<IDevice>().Platform == DevicePlatform.IPhone ? _iOSGameId : _androidGameId;
        this.Service<IAdvertising>().Initialize(_gameId, _testMode, instance!);
    }

    public void OnInitializationComplete() => this.Log(this.Service<IAdvertising>().Name + " initialization complete.");

    public void OnInitializationFailed(AdsInitializationError error, string message) =>
        this.Log(this.Service<IAdvertising>().Name + " Initialization Failed: " + error + " - " + message);
}
