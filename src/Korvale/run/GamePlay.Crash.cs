using System.Collections;
using System.Numerics;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Recording;
using Korvale.Scoring;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Run;

public sealed partial class GamePlay
{
    private static readonly Wait GameOverWait = Wait.Seconds(2f);

    /// <summary>Themes the ad-offer window; shows or hides nothing.</summary>
    public void LoadAdUI()
    {
        if (!PlayGames.instance!.internetConnectivity())
        {
            return;
        }
        int n = CanvasController.instance!.themeCounter;
        if (n is < 1 or > 3)
        {
            return;
        }
        var r = UI[n - 1];
        adImg[0].sprite = r.AdPopUp;
        adImg[0].color = UIScriptableObjects.Opaque(r.AdPopUpBox);
        AdHeadText.color = UIScriptableObjects.Opaque(r.adTextColor);
        adImg[1].sprite = r.Adyes;
        adImg[2].sprite = r.AdNo;
        adImg[3].sprite = r.Adicon;
    }

    /// <summary>Enters the game over: the overlay shows for two seconds, then the score board.</summary>
    public void OnGameOver()
    {
        world.Services.Find<RunRecorder>()?.End(Timer_Score.instance!.myScore);
        StartSequence("onGameOver", onGameOver());
        gameOver.SetActive(true);
        AdWindow.SetActive(false);
    }

    private IEnumerator onGameOver()
    {
        yield return GameOverWait;
        ClearRun();
        var cc = CanvasController.instance!;
        cc.Show(cc._allScreens[3]._screen);
        gameOver.SetActive(false);
        GameOverController.instance!.SetScoreBoard();
        reviewCount++;
        if (reviewCount == 5)
        {
            appreview.instance!.StartReview();
        }
    }

    /// <summary>The end of a run's game over, also when a paused run is left: the play screen
    /// and the background go, the pieces and the player are destroyed.</summary>
    private void ClearRun()
    {
        var cc = CanvasController.instance!;
        cc.Hide(cc._allScreens[2]._screen);
        bg.SetActive(false);
        var pieces = path.transform;
        for (int i = 0; i < pieces.childCount; i++)
        {
            Destroy(pieces.GetChild(i).sceneObject);
        }
        if (tempPlayer != null)
        {
            Destroy(tempPlayer);
        }
        Timer_Score.instance!.previousScore = 0;
    }

    /// <summary>Camera shake followed by the game over.</summary>
    public void ShakeCamera()
    {
        StartSequence("shakeCamera", shakeCamera());
        gameOver.SetActive(true);
        OnGameOver();
    }

    /// <summary>Camera shake only.</summary>
    public void ShakeCamOne() => StartSequence("shakeCamera", shakeCamera());

    private IEnumerator shakeCamera()
    {
        for (int pass = 0; pass < 20; pass++)
        {
            if (shakeDuration > 0)
            {
                camTransform!.localPosition = originalPos + runRandom.InsideUnitSphere() * shakeAmount;
                shakeDuration -= world.Time.deltaTime * decreaseFactor;
            }
            else
            {
                shakeDuration = 0;
                camTransform!.localPosition = originalPos;
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>A completed rewarded show grants the revive; it happens at the next frame step.</summary>
    public void ReSpawn()
    {
        world.Services.Find<RunRecorder>()?.Revive();
        RewardedAd.instance!.LoadAd();
        AdWindow.SetActive(false);
        isAdWatched = true;
        isWaiting = true;
        pathSpeedPlayerOut = pathSpeed;
        Timer_Score.instance!.timerGoing = true;
    }

    /// <summary>Puts a new player copy on the piece that was hit; the path stays as it stopped.</summary>
    public void ReSpawnPlayer()
    {
        int k = isUpperOut ? 2 : isLowerOut ? 1 : 0;
        this.Log("PlayerMovement.instance:- " + PlayerMovement.instance);
        var t = PlayerMovement.instance!.tempCollisionPlatform!;
        var p = t.transform.GetChild(k).position;
        if (tempPlayer != null)
        {
            Destroy(tempPlayer);
        }
        reSpawnPlayer = world.Spawn(player, new Vector3(p.X, p.Y, 0));
        PaintPlayer(reSpawnPlayer);
        tempPlayer = reSpawnPlayer;
        reSpawnPlayer.GetComponent<PlayerMovement>()!.resetPlayer();
        TapToPlay.SetActive(true);
        parentTransformLimit = 10;
        MainMenu.mainMenuInstance!.ResetBackGround();
        childCounter = 0;
        tempcounter = 3;
        var cc = CanvasController.instance!;
        audio = this.Prefs().GetInt(PreferenceKeys.audioState, audio);
        if (audio == 0)
        {
            cc.isSoundPlay = false;
        }
        else if (audio == 1)
        {
            cc.isSoundPlay = true;
        }
    }
}
