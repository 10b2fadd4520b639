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
    private readonly DemoReport _report = new() { piecesMin = int.MaxValue };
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
            _report.errors++;
            if (_report.errorLines.Count < 20)
            {
                _report.errorLines.Add(line);
            }
        }
    }

    public void AfterFrame()
    {
        _report.frames = _world.Time.frameCount;
        _report.gameSeconds = _world.Time.time;
        var gp = GamePlay.instance;
        if (gp == null || gp.IsDestroyed)
        {
            return;
        }
        if (gp.pathSpeed > _report.maxPathSpeed)
        {
            _report.maxPathSpeed = gp.pathSpeed;
        }
        bool dead = PlayerMovement.playerDie;
        if (dead && !_wasDead)
        {
            _report.crashes++;
        }
        _wasDead = dead;
        var player = gp.TempPlayer;
        if (player != null && player != _lastPlayer)
        {
            if (gp.reSpawnPlayer == player)
            {
                _report.revives++;
            }
            else
            {
                _report.runs++;
            }
            _lastPlayer = player;
        }
        if (GamePlay.reviewCount != _lastReviewCount)
        {
            _report.gameOvers += Math.Max(0, GamePlay.reviewCount - _lastReviewCount);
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
            _report.piecesMin = Math.Min(_report.piecesMin, alive);
            _report.piecesMax = Math.Max(_report.piecesMax, alive);
        }
    }

    public void Finish(int bestScore)
    {
        _report.bestScore = bestScore;
        if (_report.piecesMin == int.MaxValue)
        {
            _report.piecesMin = 0;
        }
    }
}
