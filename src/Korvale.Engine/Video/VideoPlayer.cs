namespace Korvale.Engine;

/// <summary>
/// Plays a clip in game time. When the clip reaches its end <see cref="loopPointReached"/> is
/// raised once; a clip that cannot play (none set, or not a positive length) raises
/// <see cref="errorReceived"/> on the next frame instead.
/// </summary>
public sealed class VideoPlayer : Component
{
    private bool _failPending;

    public VideoClip? clip { get; set; }

    public bool playOnStart { get; set; } = true;

    public bool isPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public float time { get; private set; }

    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    public void Play()
    {
        time = 0f;
        if (clip == null || !(clip.duration > 0f))
        {
            isPlaying = false;
            _failPending = true;
            return;
        }
        isPlaying = true;
    }

    public void Stop() => isPlaying = false;

    protected internal override void OnFirstFrame()
    {
        if (playOnStart && !isPlaying)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (_failPending)
        {
            _failPending = false;
            errorReceived?.Invoke(this, clip == null ? "no clip set" : $"clip {clip.name} cannot be played");
            return;
        }
        if (!isPlaying)
        {
            return;
        }
        time += world.Time.deltaTime;
        if (time >= clip!.duration)
        {
            time = clip.duration;
            isPlaying = false;
            loopPointReached?.Invoke(this);
        }
    }

    /// <summary>Lets a test or a host report a decoding failure.</summary>
    public void Fail(string message)
    {
        isPlaying = false;
        errorReceived?.Invoke(this, message);
    }
}
