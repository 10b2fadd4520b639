namespace Korvale.Engine;

/// <summary>A sound made of 16-bit PCM samples, rendered by its generator on first use.</summary>
public sealed class AudioClip
{
    private readonly Func<short[]> _render;
    private short[]? _samples;

    public AudioClip(string name, int sampleRate, int channels, Func<short[]> render)
    {
        this.name = name;
        this.sampleRate = sampleRate;
        this.channels = channels;
        _render = render;
    }

    public string name { get; }
    public int sampleRate { get; }
    public int channels { get; }

    /// <summary>Interleaved samples; rendered once, then kept.</summary>
    public short[] Samples => _samples ??= _render();

    public override string ToString() => name;
}
