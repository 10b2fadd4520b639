using System.Numerics;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Ghost;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Demo;

/// <summary>
/// Plays the game by synthesising finger input only, like a person at the screen: presses
/// play on the menu, puts a finger on the player and drags it along the corridor's centre
/// line, answers the ad offer, resumes a paused run, and presses replay after each game over. It looks once a frame
/// has been drawn; its events reach the game on the next frame, one frame of reaction like any
/// touch. It lives across scene loads, so it can be attached before the intro.
/// </summary>
public sealed class DemoPilot : Component
{
    private const int Finger = 0;
    private readonly Queue<float> _seen = new();
    private PilotSkill _skill = PilotSkill.Good;
    private RandomSource _random = null!;
    private bool _down;
    private Vector2 _fingerPx;
    private float _aimX;
    private float _holdY;
    private int _waitFrames;
    private int _runPresses;

    /// <summary>Frames the pilot waits at most, on the menu, for the chosen ghost to be found (2 s at 60 frames/s).</summary>
    private const int GhostWaitFrames = 120;
    private int _ghostWaits;
    private double _overlaySince = -1;

    /// <summary>Game seconds a service overlay may stay open before the pilot closes it; long
    /// enough for a reward clip to finish by itself.</summary>
    public const double OverlayPatience = 6.5;

    /// <summary>Runs started by the pilot's presses (play and replay).</summary>
    public int RunsStarted => _runPresses;

    public static DemoPilot Attach(World world, PilotSkill skill)
    {
        var o = new SceneObject("Demo Pilot") { survivesSceneLoad = true };
        // The pilot has random numbers of its own: its draws must not move the game's.
        var pilot = new DemoPilot { _skill = skill, _random = new RandomSource(world.Random.Range(int.MinValue, int.MaxValue)) };
        o.Attach(pilot);
        world.AddRoot(o);
        return pilot;
    }

    protected override void OnEnable() => StartSequence(Drive());

    /// <summary>Handing the controls over lifts the pilot's finger: the other hand starts from a
    /// screen with no finger of the pilot's on it, and the pilot, given the controls back, starts
    /// from a finger it knows is up (it would otherwise only drag a finger the game no longer
    /// holds, and never touch the player of a new run).</summary>
    protected override void OnDisable() => Release();

    /// <summary>The pilot looks at the screen once each frame has been drawn, after the path
    /// and the player have moved, whatever order the game's own steps ran in.</summary>
    private System.Collections.IEnumerator Drive()
    {
        while (true)
        {
            yield return Wait.UntilDrawn;
            Think();
        }
    }

    private void Think()
    {
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (world.ActiveScene?.name != KorvaleGame.GameScene || CanvasController.instance is not { IsDestroyed: false } cc)
        {
            return;
        }
        var gp = GamePlay.instance!;
        if (WaitOnOverlay() || TryCloseMessage(cc) || TryAnswerOffer(gp) || TryLeavePauseWindow(gp))
        {
            return;
        }
        if (cc._allScreens[0]._screen.enabled)
        {
            var menu = MainMenu.mainMenuInstance!;
            // Like a player who chose a ghost, the pilot waits a little while the pill says it is loading.
            if (world.Services.Find<GhostRace>() is { IsDestroyed: false, Looking: true } && _ghostWaits < GhostWaitFrames)
            {
                _ghostWaits++;
                return;
            }
            if (menu.GamePlayBtn.interactable && !cc.IsSliding)
            {
                _ghostWaits = 0;
                Release();
                _runPresses++;
                Press(menu.GamePlayBtn);
            }
            return;
        }
        if (cc._allScreens[3]._screen.enabled)
        {
            Release();
            _runPresses++;
            Press(GameOverController.instance!.replay);
            return;
        }
        Steer(gp);
    }

    /// <summary>While a service's overlay is open the pilot waits, and closes it if it stays.</summary>
    private bool WaitOnOverlay()
    {
        var open = DismissibleOverlays.FindOpen(world);
        if (open == null)
        {
            _overlaySince = -1;
            return false;
        }
        Release();
        double now = world.Time.time;
        if (_overlaySince < 0)
        {
            _overlaySince = now;
        }
        else if (now - _overlaySince > OverlayPatience)
        {
            open.Dismiss();
            _overlaySince = -1;
        }
        return true;
    }

    private bool TryCloseMessage(CanvasController cc)
    {
        if (cc.sceneObject.GetComponent<BackNavigation>() is { } back && back.QuitWindow.activeSelf)
        {
            Release();
            Press(back.QuitNo);
            return true;
        }
        for (int k = 0; k < 2; k++)
        {
            if (cc.LeaderboardWindow[k].activeInHierarchy)
            {
                // The close button, or, when the window offers only the update, the window itself.
                var close = (k == 0 ? cc.theme1Btn : cc.theme2Btn)[0];
                Release();
                if (close.activeSelf)
                {
                    Press(close.GetComponent<Button>()!);
                }
                else
                {
                    cc.HideLeaderboardMsgUI(k);
                }
                return true;
            }
        }
        return false;
    }

    private bool TryAnswerOffer(GamePlay gp)
    {
        if (!gp.AdWindow.activeInHierarchy)
        {
            return false;
        }
        Release();
        bool accept = _random.Value() < _skill.AcceptOfferChance;
        var target = accept ? gp.yesButtonAd : gp.adImg[2].sceneObject.GetComponent<Button>()!;
        Press(target);
        _waitFrames = 90; // give the offer, or the clip, time to answer
        return true;
    }

    /// <summary>A paused run (someone else pressed pause): the pilot closes the pause window
    /// and, steering on, puts its finger down on the sprite again.</summary>
    private bool TryLeavePauseWindow(GamePlay gp)
    {
        if (!gp.PauseWindow.activeInHierarchy)
        {
            return false;
        }
        Release();
        Press(gp.PauseResume);
        return true;
    }

    private void Steer(GamePlay gp)
    {
        var player = gp.TempPlayer;
        var cam = world.MainCamera;
        if (player == null || player.IsDestroyed || cam == null || PlayerMovement.instance is not { IsDestroyed: false } pm)
        {
            return;
        }
        if (PlayerMovement.playerDie || (gp.IsPaused && _down))
        {
            // A paused run goes on only at a finger put down anew.
            Release();
            return;
        }
        var p = player.transform.position;
        if (!_down)
        {
            // Press on the player itself, so the touch's offset is (nearly) zero.
            var at = cam.WorldToScreenPoint(p);
            _fingerPx = new Vector2(at.X, at.Y);
            if (world.Ui.IsOverWidget(_fingerPx))
            {
                return;
            }
            world.Input.Push(new PointerEvent(Finger, PointerEventKind.Down, _fingerPx));
            _down = true;
            _aimX = p.X;
            // Keep the height the player has (a revived player stands where it was put).
            _holdY = p.Y;
            _seen.Clear();
            return;
        }
        // Where the corridor will be when this move reaches the player: the path moves on the
        // next frame before the player does.
        float ahead = gp.pathSpeed * world.Time.deltaTime;
        float centre = CentreAt(gp, p.Y + ahead, p.X);
        _seen.Enqueue(centre);
        while (_seen.Count > _skill.ReactionFrames + 1)
        {
            _seen.Dequeue();
        }
        float perceived = _seen.Peek();
        if (_skill.AimNoise > 0f)
        {
            perceived += Gaussian() * _skill.AimNoise;
        }
        _aimX += (perceived - _aimX) * _skill.FollowRate;
        var target = new Vector3(_aimX + pm.deltaX, _holdY + pm.deltaY, 0);
        var px = cam.WorldToScreenPoint(target);
        var next = new Vector2(Math.Clamp(px.X, 0, world.ScreenWidth - 1), Math.Clamp(px.Y, 0, world.ScreenHeight - 1));
        if (next != _fingerPx)
        {
            _fingerPx = next;
            world.Input.Push(new PointerEvent(Finger, PointerEventKind.Move, _fingerPx));
        }
    }

    /// <summary>The corridor's centre x at a world height: on the piece that spans it, or the
    /// nearest one (long runs leave hairline gaps between pieces from single-precision heights).</summary>
    private static float CentreAt(GamePlay gp, float worldY, float fallback)
    {
        var t = gp.path.transform;
        PieceShape? best = null;
        float bestOff = float.MaxValue;
        for (int i = 0; i < t.childCount; i++)
        {
            var o = t.GetChild(i).sceneObject;
            if (o.IsDestroyed || o.GetComponent<PieceShape>() is not { } shape)
            {
                continue;
            }
            float off = shape.DistanceOutside(worldY);
            if (off < bestOff)
            {
                bestOff = off;
                best = shape;
            }
        }
        return best == null || bestOff > 0.5f ? fallback : best.CenterAtClamped(worldY);
    }

    private void Press(Button b)
    {
        var (min, max) = b.rectTransform.OutputCorners();
        var c = (min + max) / 2f;
        world.Input.Push(new PointerEvent(Finger, PointerEventKind.Down, c));
        world.Input.Push(new PointerEvent(Finger, PointerEventKind.Up, c));
        _waitFrames = 3;
    }

    private void Release()
    {
        if (_down)
        {
            world.Input.Push(new PointerEvent(Finger, PointerEventKind.Up, _fingerPx));
            _down = false;
        }
    }

    private float Gaussian()
    {
        float u1 = 1f - _random.Value(), u2 = _random.Value();
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }
}
