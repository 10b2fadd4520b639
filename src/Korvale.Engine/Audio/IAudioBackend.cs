namespace Korvale.Engine;

/// <summary>The host's sound output. Without a device every call is a no-op.</summary>
public interface IAudioBackend
{
    bool Available { get; }

    void Play(MusicSource source);

    void Stop(MusicSource source);

    /// <summary>Called once per frame so streamed music keeps playing.</summary>
    void Update();
}
