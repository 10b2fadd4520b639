using System.Numerics;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Demo;

/// <summary>
/// Random input for robustness runs: presses, drags and releases anywhere, often on whatever
/// button is shown (menu, arrows, sound, leaderboard, play, the offer's yes and no, replay, home,
/// share, message windows, service overlays, the pause window), and the back and pause keys now
/// and then. Every so often it lends the controls to the demo pilot for a while to prove that a
/// run can still be started
/// from wherever the game stands; if none starts, the game is stuck.
/// </summary>
public sealed class MonkeyTester : Component
{
    private readonly List<Button> _buttons = new();
    private readonly List<SceneObject> _scan = new();
    private RandomSource _rnd = null!;
    private DemoPilot? _pilot;
    private bool _down;
    private Vector2 _at;
    private double _nextCheck;
    private double _checkEnds;
    private int _runsAtCheck;

    /// <summary>Game seconds of random input between two liveness checks.</summary>
    public double CheckEvery { get; set; } = 90;

    /// <summary>Game seconds the pilot gets to start a run.</summary>
    public double CheckLength { get; set; } = 30;

    /// <summary>Set when a liveness check failed: no run could be started.</summary>
    public string? Stuck { get; private set; }

    public int Presses { get; private set; }

    public static MonkeyTester Attach(World world, int seed)
    {
        var o = new SceneObject("Monkey") { survivesSceneLoad = true };
        var m = new MonkeyTester { _rnd = new RandomSource(seed) };
        o.Attach(m);
        world.AddRoot(o);
        m._pilot = DemoPilot.Attach(world, PilotSkill.Good);
        m._pilot.enabled = false;
        m._nextCheck = m.CheckEvery;
        return m;
    }

    protected override void OnFrame()
    {
        if (Stuck != null || world.ActiveScene?.name != KorvaleGame.GameScene)
        {
            return;
        }
        double now = world.Time.time;
        if (_pilot!.enabled)
        {
            if (IsRunLive())
            {
                _pilot.enabled = false;
                _nextCheck = now + CheckEvery;
            }
            else if (now >= _checkEnds)
            {
                Stuck = $"no run could be started within {CheckLength} s from this state: {Describe()}";
            }
            return;
        }
        if (now >= _nextCheck)
        {
            Release();
            _pilot.enabled = true;
            _checkEnds = now + CheckLength;
            _runsAtCheck = _pilot.RunsStarted;
            return;
        }
        Act();
    }

    private static bool IsRunLive() => PlayerMovement.touchStart && !PlayerMovement.playerDie;

    private void Act()
    {
        int roll = _rnd.Range(0, 100);
        if (_down)
        {
            if (roll < 20)
            {
                Release();
            }
            else if (roll < 90)
            {
                _at = Clamp(_at + new Vector2(_rnd.Range(-40f, 40f), _rnd.Range(-40f, 40f)));
                world.Input.Push(new PointerEvent(0, PointerEventKind.Move, _at));
            }
            else
            {
                world.Input.Push(new PointerEvent(0, PointerEventKind.Cancel, _at));
                _down = false;
            }
            return;
        }
        if (roll < 3)
        {
            world.Input.PushBack();
        }
        else if (roll < 4)
        {
            world.Input.PushPause();
        }
        else if (roll < 30)
        {
            var b = RandomShownButton();
            _at = b != null ? Centre(b) : RandomPoint();
            Press();
        }
        else if (roll < 45)
        {
            _at = RandomPoint();
            Press();
        }
    }

    private void Press()
    {
        world.Input.Push(new PointerEvent(0, PointerEventKind.Down, _at));
        _down = true;
        Presses++;
    }

    private void Release()
    {
        if (_down)
        {
            world.Input.Push(new PointerEvent(0, PointerEventKind.Up, _at));
            _down = false;
        }
    }

    private Button? RandomShownButton()
    {
        _buttons.Clear();
        _scan.Clear();
        _scan.AddRange(world.Roots);
        for (int i = 0; i < _scan.Count; i++)
        {
            var o = _scan[i];
            if (!o.activeSelf || o.IsDestroyed)
            {
                continue;
            }
            if (o.GetComponent<Button>() is { IsClickable: true } b)
            {
                _buttons.Add(b);
            }
            for (int c = 0; c < o.transform.childCount; c++)
            {
                _scan.Add(o.transform.GetChild(c).sceneObject);
            }
        }
        return _buttons.Count == 0 ? null : _buttons[_rnd.Range(0, _buttons.Count)];
    }

    private static Vector2 Centre(Button b)
    {
        var (min, max) = b.rectTransform.OutputCorners();
        return (min + max) / 2f;
    }

    private Vector2 RandomPoint() => new(_rnd.Range(0f, world.ScreenWidth - 1), _rnd.Range(0f, world.ScreenHeight - 1));

    private Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 0, world.ScreenWidth - 1), Math.Clamp(p.Y, 0, world.ScreenHeight - 1));

    private string Describe()
    {
        var cc = CanvasController.instance;
        if (cc == null)
        {
            return "no screen controller";
        }
        var shown = new List<string>();
        for (int i = 0; i < cc._allScreens.Count; i++)
        {
            if (cc._allScreens[i]._screen.enabled)
            {
                shown.Add(cc._allScreens[i]._screen.sceneObject.name);
            }
        }
        for (int k = 0; k < cc.LeaderboardWindow.Length; k++)
        {
            if (cc.LeaderboardWindow[k].activeInHierarchy)
            {
                shown.Add(cc.LeaderboardWindow[k].name);
            }
        }
        return $"screens [{string.Join(", ", shown)}], touchStart {PlayerMovement.touchStart}, playerDie {PlayerMovement.playerDie}, pilot presses {_pilot!.RunsStarted - _runsAtCheck}";
    }
}
