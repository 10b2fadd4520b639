using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Advertising;

/// <summary>
/// The desktop's advertising service, which serves the game's own rewarded clip and reports like
/// an ad network. Initialising completes on the next frame. A load reports "loaded" after
/// <see cref="LoadSeconds"/> of game time (or no fill with <c>--ads fail-load</c>). A show with
/// nothing loaded fails as not ready; with <c>--ads fail-show</c> it fails as an internal error;
/// otherwise it plays the <see cref="RewardClip"/>, reports its start on the next frame and its
/// completion (completed, or skipped) when it ends. A show uses the loaded clip up: the next show
/// needs a new load. Every report arrives on the main thread, never inside the call.
/// </summary>
public sealed class DesktopAdvertising : IAdvertising
{
    public const float LoadSeconds = 1.5f;
    public const float ClipSeconds = 5f;
    public const float SkipAfterSeconds = 3f;

    private readonly World _world;
    private readonly ServiceClock _clock;
    private readonly DesktopAdsMode _mode;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private RewardClip? _playing;

    public DesktopAdvertising(World world, ServiceClock clock, DesktopAdsMode mode)
    {
        _world = world;
        _clock = clock;
        _mode = mode;
    }

    public string Name => "Korvale Ads";

    /// <summary>Test mode as the last initialisation set it; the clip then carries a "TEST" mark.</summary>
    public bool TestMode { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The clip while it plays.</summary>
    public RewardClip? Playing => _playing is { IsOpen: true } clip ? clip : null;

    /// <summary>Whether a loaded clip waits for the ad unit.</summary>
    public bool IsReady(string adUnitId) => _ready.Contains(adUnitId);

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        TestMode = testMode;
        _world.Post(() =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener.OnInitializationFailed(AdsInitializationError.InvalidArgument, "no game id given");
                return;
            }
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IAdsLoadListener listener)
    {
        _clock.After(LoadSeconds, () =>
        {
            if (_mode == DesktopAdsMode.FailLoad)
            {
                listener.OnAdFailedToLoad(adUnitId, AdsLoadError.NoFill, "no clip to serve (ads mode fail-load)");
                return;
            }
            _ready.Add(adUnitId);
            listener.OnAdLoaded(adUnitId);
        });
    }

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        if (Playing != null)
        {
            PostFailure(listener, adUnitId, AdsShowError.AlreadyShowing, "a clip is already playing");
            return;
        }
        if (!_ready.Remove(adUnitId))
        {
            PostFailure(listener, adUnitId, AdsShowError.NotReady, "no clip is loaded for " + adUnitId);
            return;
        }
        if (_mode == DesktopAdsMode.FailShow)
        {
            PostFailure(listener, adUnitId, AdsShowError.InternalError, "the clip could not be played (ads mode fail-show)");
            return;
        }
        _playing = RewardClip.Open(_world, adUnitId, TestMode, listener);
        _world.Post(() => listener.OnAdShowStart(adUnitId));
    }

    private void PostFailure(IAdsShowListener listener, string adUnitId, AdsShowError error, string message) =>
        _world.Post(() => listener.OnAdShowFailure(adUnitId, error, message));
}
