using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Scoring;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Run;

/// <summary>
/// The player's sprite: follows the first finger with the offset the touch began with, makes
/// the run live at the first accepted touch, and ends the run when its body touches a path edge.
/// </summary>
public sealed class PlayerMovement : Component
{
    public static PlayerMovement? instance;

    /// <summary>The run is live.</summary>
    public static bool touchStart;

    /// <summary>The player has crashed.</summary>
    public static bool playerDie;

    public Body mybody = null!;
    public float deltaX;
    public float deltaY;
    public TrailRenderer tr = null!;
    public bool timerBegin;
    public bool timerrestart;
    public Touch touch;
    public SceneObject? tempCollisionPlatform;
    public int adLoaded;

    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }
        world.Input.multiTouchEnabled = false;
    }

    protected override void OnEnable() => LookUpParts();

    private void LookUpParts()
    {
        mybody = sceneObject.GetComponent<Body>()!;
        tr = sceneObject.GetComponent<TrailRenderer>()!;
    }

    /// <summary>Prepares a freshly spawned player for a new run.</summary>
    public void PlayerData()
    {
        var gp = GamePlay.instance!;
        gp.isLowerOut = false;
        gp.isUpperOut = false;
        LookUpParts();
        tr.emitting = false;
        touchStart = false;
        timerBegin = true;
        playerDie = false;
        gp.pathSpeed = 1;
    }

    /// <summary>Prepares the replacement player spawned by a revive.</summary>
    public void resetPlayer()
    {
        this.Log("fun called");
        var gp = GamePlay.instance!;
        gp.isLowerOut = false;
        gp.isUpperOut = false;
        tr.emitting = false;
        touchStart = false;
        timerrestart = true;
        playerDie = false;
        gp.pathSpeed = 1;
    }

    protected override void OnFrame() => PlayerMove();

    private void PlayerMove()
    {
        var input = world.Input;
        if (input.touchCount == 0)
        {
            return;
        }
        var t = input.GetTouch(0);
        if (world.Ui.IsPointerOverWidget(t.fingerId) || world.Ui.selected != null)
        {
            return;
        }
        var gp = GamePlay.instance!;
        if (gp.IsPaused)
        {
            // A paused run waits for a finger put down on the sprite, and then goes on as at
            // the first touch after a revive.
            if (playerDie || !gp.ResumesWith(t, this))
            {
                return;
            }
            gp.ResumeRun();
        }
        gp.TapToPlay.SetActive(false);
        if (input.touchCount == 0 || playerDie)
        {
            return;
        }
        var cc = CanvasController.instance!;
        if (cc.isSoundPlay && timerrestart)
        {
            cc.sound.Play();
        }
        var clock = Timer_Score.instance!;
        if (timerBegin)
        {
            if (cc.isSoundPlay)
            {
                cc.sound.Play();
            }
            gp.swipe.SetActive(false);
            clock.BeginTimer();
            timerBegin = false;
            clock.startUpdateTime();
            this.Log("run started");
        }
        else if (timerrestart)
        {
            gp.swipe.SetActive(false);
            clock.restartTimer();
            timerrestart = false;
            clock.startUpdateTime();
        }
        gp.swipe.SetActive(false);
        touch = input.GetTouch(0);
        touchStart = true;
        var f = world.MainCamera!.ScreenToWorldPoint(new Vector3(touch.position, 0));
        switch (touch.phase)
        {
            case TouchPhase.Ended:
                mybody.velocity = Vector2.Zero;
                break;
            case TouchPhase.Moved:
                mybody.MovePosition(new Vector2(f.X - deltaX, f.Y - deltaY));
                tr.emitting = true;
                break;
            case TouchPhase.Began:
                var p = transform.position;
                deltaX = f.X - p.X;
                deltaY = f.Y - p.Y;
                break;
        }
    }

    /// <summary>True when a screen point lies on the player's sprite.</summary>
    internal bool IsUnder(Vector2 screenPoint)
    {
        var sprite = sceneObject.GetComponent<SpriteRenderer>()?.sprite;
        if (sprite == null)
        {
            return false;
        }
        var f = world.MainCamera!.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var p = transform.position;
        var half = sprite.worldSize / 2f;
        return MathF.Abs(f.X - p.X) <= half.X && MathF.Abs(f.Y - p.Y) <= half.Y;
    }

    protected override void OnContact(Contact contact) => OnBodyContact(contact.otherObject);

    /// <summary>The crash handling, for a first contact with another body's object.</summary>
    internal void OnBodyContact(SceneObject other)
    {
        if (other.tag != "Path" && other.tag != "FirstPathPart")
        {
            return;
        }
        // Touching two edges in one step (at the joint of two pieces) must end the run once:
        // a second crash sequence would start a second game over and add a second show handler.
        if (playerDie)
        {
            return;
        }
        world.Services.Find<RunRecorder>()?.Crash();
        var cc = CanvasController.instance!;
        var gp = GamePlay.instance!;
        cc.sound.Stop();
        adLoaded = this.Prefs().GetInt(PreferenceKeys.adloaded, adLoaded);
        bool offer = PlayGames.instance!.internetConnectivity() && adLoaded == 1;
        this.Log("run crashed at score:- " + ScoreText.Of(Timer_Score.instance!.myScore) + (offer ? ", revive offered" : ""));
        if (offer)
        {
            gp.LoadAdUI();
            gp.AdWindow.SetActive(true);
            // One click asks for one show: an offer whose show was declined or failed has left
            // its handler on the button already, so it is not added a second time.
            var show = RewardedAd.instance!.ShowAdHandler;
            if (!gp.yesButtonAd.onClick.Contains(show))
            {
                gp.yesButtonAd.onClick.AddListener(show);
            }
        }
        else
        {
            gp.OnGameOver();
        }
        if (transform.position.Y > 0)
        {
            gp.isUpperOut = true;
        }
        else
        {
            gp.isLowerOut = true;
        }
        tempCollisionPlatform = other;
        touchStart = false;
        playerDie = true;
        Timer_Score.instance!.EndTimer();
        this.Service<IDevice>().Vibrate(300);
    }
}
