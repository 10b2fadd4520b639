namespace Korvale.Engine;

/// <summary>The background music: play from the start, stop. Looping is on by default.</summary>
public sealed class MusicSource : Component
{
    public AudioClip? clip { get; set; }

    public bool loop { get; set; } = true;

    public float volume { get; set; } = 0.8f;

    /// <summary>Whether the music was last played and not stopped since.</summary>
    public bool isPlaying { get; private set; }

    public int playCount { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        isPlaying = true;
        playCount++;
        world.Audio?.Play(this);
    }

    public void Stop()
    {
        isPlaying = false;
        world.Audio?.Stop(this);
    }

    protected internal override void OnDisable()
    {
        if (isPlaying)
        {
            Stop();
        }
    }
}
