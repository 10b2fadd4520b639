using Korvale.Engine;
using Korvale.Scenes;
using Korvale.Scoring;

namespace Korvale.Intro;

/// <summary>Hands the intro over to the game scene when the intro clip ends, and releases the
/// clip's painter when the intro goes.</summary>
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

    /// <summary>The intro goes at the end of the frame its clip ends on, once that frame is drawn;
    /// the clip's painter serves nothing else, so its buffers are given back with it.</summary>
    protected override void OnDestroy()
    {
        if (vid?.clip?.painter is IDisposable painter)
        {
            painter.Dispose();
        }
    }
}
