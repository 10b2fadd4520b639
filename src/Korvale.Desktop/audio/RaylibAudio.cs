/*
 * Plays music sources through raylib, keeping loaded sounds by clip and a list of the source and
 * sound pairs now playing. Play drops the source's earlier entry, finds or loads its sound, starts
 * it and adds a pair. Update has to be called regularly, because finished sounds are restarted or
 * dropped only there. Dispose unloads the sounds before closing the device and clears Available,
 * after which Play starts nothing.
 */
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Audio;

/// <summary>
/// Music through raylib's audio device. Each clip becomes one sound the first time it plays;
/// looping sources are restarted in <see cref="Update"/> when they finish. Without a device
/// every call is a no-op (one log line says so at start). A source asked to play without a clip
/// stays silent, and the first such request is logged.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal contents load separately. Sounds stay
    /// loaded until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MusicSource source, Sound sound)> _playing = new();
    private readonly Action<string> _log;
    private bool _loggedMissingClip;

    public RaylibAudio(Action<string> log)
    {
        _log = log;
        // Has to come before InitAudioDevice, since opening the device is what can make ALSA
        // print.
        AlsaQuiet.Apply(log);
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            log("audio: no sound device, running silently");
        }
    }

    public bool Available { get; private set; }

    /// <summary>The music's loudness, 0 to 1, over every source's own volume (the settings' music volume).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            // Stored even without a device, so the getter returns the clamped value: setting 1.5
            // reads back as 1.
            _volume = Math.Clamp(value, 0f, 1f);
            if (Available)
            {
                Raylib.SetMasterVolume(_volume);
            }
        }
    }

    private float _volume = 1f;

    /// <summary>Sources playing now (restarted when they loop).</summary>
    public int PlayingCount => _playing.Count;

    public void Play(MusicSource source)
    {
        if (source.clip == null)
        {
            if (!_loggedMissingClip)
            {
                _loggedMissingClip = true;
                _log($"audio: {source.sceneObject.name} has no music clip; running silently");
            }
            return;
        }
        if (!Available)
        {
            return;
        }
        // Keeps each source to one entry at most, so playing it again replaces the old entry.
        Stop(source);
        if (!TryGetSound(source.clip, out var sound))
        {
            return;
        }
        Raylib.SetSoundVolume(sound, Math.Clamp(source.volume, 0f, 1f));
        Raylib.PlaySound(sound);
        _playing.Add((source, sound));
    }

    public void Stop(MusicSource source)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (_playing[i].source == source)
            {
                if (Available)
                {
                    Raylib.StopSound(_playing[i].sound);
                }
                _playing.RemoveAt(i);
            }
        }
    }

    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var (source, sound) = _playing[i];
            // The source's flags are looked at only once its sound has ended; clearing loop lets
            // the current pass finish.
            if (Raylib.IsSoundPlaying(sound))
            {
                continue;
            }
            if (source.loop && source.isPlaying && !source.IsDestroyed)
            {
                Raylib.PlaySound(sound);
            }
            else
            {
                _playing.RemoveAt(i);
            }
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
        {
            return true;
        }
        try
        {
            var samples = clip.Samples;
            int channels = Math.Max(1, clip.channels);
            // Needs at least one sample per channel: a single sample with 2 channels is refused.
            // Failures are not stored, so the next Play tries again.
            if (samples.Length < channels || clip.sampleRate <= 0)
            {
                _log($"audio: clip {clip.name} has no samples; not playing it");
                return false;
            }
            fixed (short* data = samples)
            {
                // Samples are interleaved 16-bit values and SampleCount is per channel: 88200
                // values in 2 channels give 44100. The array stays pinned while raylib reads the
                // pointer.
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / channels),
                    SampleRate = (uint)clip.sampleRate,
                    SampleSize = 16,
                    Channels = (uint)channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            _sounds[clip] = sound;
            return true;
        }
        catch (Exception e)
        {
            _log($"audio: clip {clip.name} could not be loaded ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    public void Dispose()
    {
        // Also makes a second Dispose do nothing, because the first one sets Available to false.
        if (!Available)
        {
            return;
        }
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
