/*
 * Gathers a demo session's figures by polling game state and comparing it with what the previous
 * frame left in the private fields, so each change counts once. Errors arrive separately, through
 * a log sink registered at construction. Both paths write into one report, which can be read at
 * any time but has its best score and piece minimum settled only by the closing call.
 */
using Korvale.Engine;
using Korvale.Run;

namespace Korvale.Demo;

/// <summary>
/// Watches a world frame by frame for the demo report: runs, crashes, revives, game overs,
/// the top speed and the number of path pieces alive in every frame of a live run. The host
/// calls <see cref="AfterFrame"/> after each frame, once its destructions are carried out.
/// </summary>
public sealed class DemoRecorder
{
    private readonly World _world;
    /// <summary>
    /// Starts at the largest int so that the first live frame's count replaces it.
    /// </summary>
    private readonly DemoReport _report = new() { PiecesMin = int.MaxValue };
    private bool _wasDead;
    private SceneObject? _lastPlayer;
    private int _lastReviewCount;

    public DemoRecorder(World world)
    {
        _world = world;
        world.Log.AddSink(OnLog);
    }

    public DemoReport Report => _report;

    private void OnLog(string line)
    {
        if (line.StartsWith("error", StringComparison.Ordinal))
        {
            _report.Errors++;
            // Every error counts, but only the first 20 lines are kept, which bounds the report.
            if (_report.ErrorLines.Count < 20)
            {
                _report.ErrorLines.Add(line);
            }
        }
    }

    public void AfterFrame()
    {
        _report.Frames = _world.Time.frameCount;
        _report.GameSeconds = _world.Time.time;
        var gp = GamePlay.instance;
        if (gp == null || gp.IsDestroyed)
        {
            return;
        }
        if (gp.pathSpeed > _report.MaxPathSpeed)
        {
            _report.MaxPathSpeed = gp.pathSpeed;
        }
        bool dead = PlayerMovement.playerDie;
        // Counts only the change from alive to dead, so a player dead for 90 frames is one crash.
        if (dead && !_wasDead)
        {
            _report.Crashes++;
        }
        _wasDead = dead;
        var player = gp.TempPlayer;
        if (player != null && player != _lastPlayer)
        {
            // A new player object is a revive if the game holds it as its respawned player,
            // otherwise a new run.
            if (gp.reSpawnPlayer == player)
            {
                _report.Revives++;
            }
            else
            {
                _report.Runs++;
            }
            _lastPlayer = player;
        }
        if (GamePlay.reviewCount != _lastReviewCount)
        {
            // A counter going from 2 to 3 adds 1; one falling from 3 to 0 adds nothing and becomes
            // the new baseline.
            _report.GameOvers += Math.Max(0, GamePlay.reviewCount - _lastReviewCount);
            _lastReviewCount = GamePlay.reviewCount;
        }
        if (PlayerMovement.touchStart && !dead)
        {
            int alive = 0;
            var t = gp.path.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                if (!t.GetChild(i).sceneObject.IsDestroyed)
                {
                    alive++;
                }
            }
            _report.PiecesMin = Math.Min(_report.PiecesMin, alive);
            _report.PiecesMax = Math.Max(_report.PiecesMax, alive);
        }
    }

    /// <summary>
    /// Call after the last frame: a minimum set to 0 here would stay 0 through later frames.
    /// </summary>
    public void Finish(int bestScore)
    {
        _report.BestScore = bestScore;
        if (_report.PiecesMin == int.MaxValue)
        {
            _report.PiecesMin = 0;
        }
    }
}
