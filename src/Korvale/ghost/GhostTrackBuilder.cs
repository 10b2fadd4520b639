using System.Globalization;
using System.Numerics;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Ghost;

/// <summary>
/// Makes a ghost's <see cref="GhostTrack"/> by replaying its recording through the game's own
/// code in a world of its own, headless, a few frames at a time (<see cref="Advance"/>), on the
/// thread of the game it is shown in: the game's class-wide slots are swapped for the replay's
/// around each piece of work (<see cref="GameSlots"/>), so the game shown is left as it was. The
/// replay must match its recording to the end; a recording of another game build, or one that
/// does not replay, gives no track but a <see cref="Problem"/>.
/// </summary>
public sealed class GhostTrackBuilder
{
    private readonly GameSlots _slots = new();
    private readonly List<float> _clock = new();
    private readonly List<Vector2> _at = new();
    private readonly List<int> _stretch = new();
    private World? _world;
    private RunReplay? _replay;
    private bool _clockStarted;
    private SceneObject? _sprite;

    private GhostTrackBuilder(RunRecording recording) => Recording = recording;

    public RunRecording Recording { get; }

    /// <summary>The track, once made.</summary>
    public GhostTrack? Track { get; private set; }

    /// <summary>Why there is no track, in one line; null while it is being made, or once it is.</summary>
    public string? Problem { get; private set; }

    public bool Done => Track != null || Problem != null;

    /// <summary>Begins a track from a recording (the game's world is not touched).</summary>
    public static GhostTrackBuilder Start(RunRecording recording)
    {
        var b = new GhostTrackBuilder(recording);
        if (recording.GameVersion != GameBuild.Version)
        {
            b.Problem = $"the ghost's recording is of game build {recording.GameVersion}, not this build {GameBuild.Version}";
            return b;
        }
        if (recording.Start.Day != 0)
        {
            b.Problem = "the ghost's run was on a day's path, which races no ghost";
            return b;
        }
        if (RecordingCheck.Problem(recording) is { } problem)
        {
            b.Problem = "the ghost's recording cannot be replayed: " + problem;
            return b;
        }
        b._slots.Enter();
        try
        {
            b._world = new World(recording.Start.ScreenWidth, recording.Start.ScreenHeight);
            b._replay = RunReplay.Start(b._world, recording, GameBuild.Version);
        }
        finally
        {
            b._slots.Leave();
        }
        return b;
    }

    /// <summary>Replays up to <paramref name="frames"/> more frames; returns true once done.</summary>
    public bool Advance(int frames)
    {
        if (Done)
        {
            return true;
        }
        _slots.Enter();
        try
        {
            for (int i = 0; i < frames && !_replay!.Finished; i++)
            {
                _replay.Step();
                if (_replay.Frame >= 0)
                {
                    Note();
                }
            }
            if (_replay!.Finished)
            {
                Conclude();
            }
        }
        finally
        {
            _slots.Leave();
        }
        return Done;
    }

    /// <summary>Replays to the end.</summary>
    public GhostTrack? Finish()
    {
        while (!Advance(4096))
        {
        }
        return Track;
    }

    /// <summary>Notes the sprite's place once the frame is over: the first place while the
    /// clock has not started, then one place for each frame in which the clock went on.</summary>
    private void Note()
    {
        if (Timer_Score.instance is not { } clock || GamePlay.instance?.TempPlayer is not { IsDestroyed: false } sprite)
        {
            return;
        }
        _clockStarted |= clock.timerGoing;
        var p = sprite.transform.position;
        var at = new Vector2(p.X, p.Y);
        if (!_clockStarted)
        {
            if (_clock.Count == 0)
            {
                _clock.Add(0f);
                _at.Add(at);
                _stretch.Add(0);
            }
            _at[0] = at;
            _sprite = sprite;
            return;
        }
        float c = clock.elapsedTime;
        if (_clock.Count > 0 && c <= _clock[^1])
        {
            return;
        }
        int n = _clock.Count;
        _clock.Add(c);
        _at.Add(at);
        // A sprite of its own (put back by a revive) begins a new stretch.
        _stretch.Add(n == 0 ? 0 : sprite == _sprite ? _stretch[^1] : n);
        _sprite = sprite;
    }

    private void Conclude()
    {
        var verdict = _replay!.Verdict!;
        if (_world!.Faults.Count > 0)
        {
            Problem = "the ghost's recording does not replay: the game faulted (" + _world.Faults[0] + ")";
        }
        else if (!verdict.Matches)
        {
            Problem = string.Create(CultureInfo.InvariantCulture,
                $"the ghost's recording does not replay: it parts from the recording at frame {verdict.PartsAtFrame} ({verdict.Difference})");
        }
        else if (_clock.Count < 2)
        {
            Problem = "the ghost's run never started";
        }
        else
        {
            Track = new GhostTrack(_clock.ToArray(), _at.ToArray(), _stretch.ToArray());
        }
        _world.Shutdown();
        _world = null;
        _replay = null;
        _clock.Clear();
        _at.Clear();
        _stretch.Clear();
    }
}
