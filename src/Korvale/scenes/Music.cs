using Korvale.Engine;

namespace Korvale.Scenes;

/// <summary>
/// The background loop, composed here in code: eight bars at 112 beats per minute over
/// A minor – F – C – G, with a round bass, a plucked arpeggio, a soft pad and a light hat.
/// Rendered once, on first use, as 22.05 kHz mono; the loop's end runs into its start.
/// </summary>
public static class Music
{
    public const int SampleRate = 22050;
    private const float Bpm = 112f;

    // Chord roots and tones as MIDI notes, two bars each.
    private static readonly int[][] Chords =
    {
        new[] { 57, 60, 64, 69 }, // A minor
        new[] { 53, 57, 60, 65 }, // F
        new[] { 48, 52, 55, 60 }, // C
        new[] { 55, 59, 62, 67 }, // G
    };

    private static AudioClip? _loop;

    public static AudioClip Loop => _loop ??= new AudioClip("Korvale loop", SampleRate, 1, Render);

    public static short[] Render()
    {
        float beat = 60f / Bpm;
        int bars = 8;
        int total = (int)(bars * 4 * beat * SampleRate);
        var mix = new float[total];
        var noise = new Random(7);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = Chords[bar / 2 % Chords.Length];
            float barStart = bar * 4 * beat;
            // Bass: root on beats 1 and 3, a fifth pickup on the "and" of 4.
            Note(mix, barStart, beat * 1.8f, Freq(chord[0] - 12), 0.32f, Bass);
            Note(mix, barStart + 2 * beat, beat * 1.4f, Freq(chord[0] - 12), 0.28f, Bass);
            Note(mix, barStart + 3.5f * beat, beat * 0.45f, Freq(chord[2] - 12), 0.2f, Bass);
            // Arpeggio: eighth notes up and down the chord.
            for (int e = 0; e < 8; e++)
            {
                int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
                int note = chord[order[e]] + 12;
                Note(mix, barStart + e * beat / 2, beat * 0.9f, Freq(note), 0.11f, Pluck);
            }
            // Pad: the chord held through the bar.
            for (int i = 1; i < 4; i++)
            {
                Note(mix, barStart, beat * 4, Freq(chord[i]), 0.045f, Pad);
            }
            // Hat on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                Hat(mix, barStart + (b + 0.5f) * beat, 0.06f, noise);
            }
        }
        var pcm = new short[total];
        for (int i = 0; i < total; i++)
        {
            float v = MathF.Tanh(mix[i] * 1.2f);
            pcm[i] = (short)(v * 30000f);
        }
        return pcm;
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private delegate float Voice(float phase, float t, float length);

    private static float Bass(float phase, float t, float length) =>
        (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase)) * Envelope(t, length, 0.01f, 0.25f);

    private static float Pluck(float phase, float t, float length)
    {
        float tri = 2f / MathF.PI * MathF.Asin(MathF.Sin(phase));
        return (0.7f * tri + 0.3f * MathF.Sin(2 * phase)) * MathF.Exp(-t * 7f) * Envelope(t, length, 0.004f, 0.05f);
    }

    private static float Pad(float phase, float t, float length) =>
        (MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 1.003f + 1f) + 0.25f * MathF.Sin(2.001f * phase)) * Envelope(t, length, 0.4f, 0.6f);

    private static float Envelope(float t, float length, float attack, float release)
    {
        float a = Math.Min(1f, t / attack);
        float r = Math.Clamp((length - t) / release, 0f, 1f);
        return a * r;
    }

    private static void Note(float[] mix, float start, float length, float freq, float gain, Voice voice)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        float w = 2f * MathF.PI * freq / SampleRate;
        for (int i = 0; i < n; i++)
        {
            // Wrap around the loop so notes ringing past its end sound at its start.
            int idx = (s0 + i) % mix.Length;
            mix[idx] += gain * voice(w * i, (float)i / SampleRate, length);
        }
    }

    private static void Hat(float[] mix, float start, float gain, Random noise)
    {
        int s0 = (int)(start * SampleRate);
        int n = SampleRate / 20;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(noise.NextDouble() * 2 - 1);
            float high = white - prev; // a crude high-pass
            prev = white;
            mix[(s0 + i) % mix.Length] += gain * high * MathF.Exp(-i / (SampleRate * 0.012f));
        }
    }
}
