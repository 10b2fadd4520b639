using Korvale.Engine;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.UI;

public partial class CanvasController
{
    /// <summary>The sound button: mutes or unmutes by <see cref="isSoundPlay"/>.</summary>
    public void ManageSound()
    {
        themeCounter = StoredTheme();
        if (isSoundPlay)
        {
            isSoundPlay = false;
            audioState = 0;
            sound.Stop();
            SetSoundButtons(t => t.soundOff);
        }
        else
        {
            audioState = 1;
            SetSoundButtons(t => t.soundOn);
            isSoundPlay = true;
            if (PlayerMovement.touchStart)
            {
                sound.Play();
            }
        }
        StoreSettings();
    }

    /// <summary>Refreshes the sound buttons from the stored setting before a run.</summary>
    public void LoadSoundUI()
    {
        audioState = this.Prefs().GetInt(PreferenceKeys.audioState, audioState);
        themeCounter = StoredTheme();
        if (audioState == 1)
        {
            SetSoundButtons(t => t.soundOn);
        }
        else if (audioState == 0)
        {
            SetSoundButtons(t => t.soundOff);
        }
        StoreSettings();
    }

    /// <summary>The sound-button set of the current theme: its page's button and the two others.</summary>
    private void SetSoundButtons(Func<UIScriptableObjects, Sprite> pick)
    {
        if (themeCounter is < 1 or > 3)
        {
            return;
        }
        var sprite = pick(UI[themeCounter - 1]);
        soundImg[themeCounter == 2 ? 1 : 0].sprite = sprite;
        soundImg[2].sprite = sprite;
        soundImg[3].sprite = sprite;
    }
}
