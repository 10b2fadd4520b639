using Korvale.Engine;
using Korvale.Scoring;
using Korvale.Scenes;

namespace Korvale.Intro;

/// <summary>Hands the intro over to the game scene when the intro clip ends.</summary>
public sealed class VideoRendering : Component
{
    public VideoPlayer vid = null!;

    private bool _handedOver;

    protected override void OnFirstFrame()
    {
        this.Prefs().SetInt(PreferenceKeys.heartCollected, 0);
        vid.loopPointReached += CheckOver;
        // A clip that is missing or cannot play would otherwise hold the player on the intro
        // for ever: hand over at once instead.
        vid.errorReceived += (_, message) =>
        {
            this.Log("intro clip failed (" + message + "), going on to the game");
            CheckOver(vid);
        };
    }

    public void CheckOver(VideoPlayer source)
    {
        _ = source;
        if (_handedOver)
        {
            return;
        }
        _handedOver = true;
        world.LoadScene(KorvaleGame.GameScene);
    }
}
