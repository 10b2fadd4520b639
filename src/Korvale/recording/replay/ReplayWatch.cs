using Korvale.Engine;

namespace Korvale.Recording.Replay;

/// <summary>
/// A replay being watched: each shown frame steps the run by as many recorded frames as the
/// speed says (each with its own recorded time, so the run is the same at every speed), or by
/// none while paused. Only the last game frame of a shown frame is drawn; a paused replay draws
/// its frame again. Once the recording is over the game goes on to its game-over screen with
/// nobody at the controls, at the same speed.
/// </summary>
public sealed class ReplayWatch
{
    private readonly World _world;
    private readonly ReplayBanner? _banner;

    private ReplayWatch(World world, RunReplay replay, ReplayBanner? banner)
    {
        _world = world;
        Replay = replay;
        _banner = banner;
    }

    public RunReplay Replay { get; }

    /// <summary>The banner, or null when the replay is drawn without one.</summary>
    public ReplayBanner? Banner => _banner;

    /// <summary>Game frames per shown frame: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>Starts the replay of a recording in a new world (see <see cref="RunReplay.Start"/>)
    /// with the banner naming <paramref name="who"/> and the recorded score (none without
    /// <paramref name="banner"/>: the run's own pictures, to compare with the original's).</summary>
    public static ReplayWatch Start(World world, RunRecording recording, string gameVersion, string who, bool banner = true)
    {
        var replay = RunReplay.Start(world, recording, gameVersion);
        var strips = banner ? ReplayBanner.Show(world, who, recording.Outcome.Score) : null;
        return new ReplayWatch(world, replay, strips);
    }

    public void Apply(WatchCommand command)
    {
        switch (command)
        {
            case WatchCommand.PauseOrResume:
                Paused = !Paused;
                break;
            case WatchCommand.Speed1:
                Speed = 1;
                break;
            case WatchCommand.Speed2:
                Speed = 2;
                break;
            case WatchCommand.Speed4:
                Speed = 4;
                break;
            default:
                return;
        }
        _banner?.Set(Speed, Paused);
    }

    /// <summary>One shown frame; returns the game frames it stepped.</summary>
    public int Show()
    {
        var drawer = _world.Drawer;
        if (Paused)
        {
            drawer?.Invoke(_world);
            _world.Audio?.Update();
            return 0;
        }
        try
        {
            for (int i = 0; i < Speed; i++)
            {
                _world.Drawer = i == Speed - 1 ? drawer : null;
                StepGame();
            }
        }
        finally
        {
            _world.Drawer = drawer;
        }
        return Speed;
    }

    private void StepGame()
    {
        if (Replay.Finished)
        {
            _world.Step(1f / 60f);
        }
        else
        {
            Replay.Step();
        }
    }
}
