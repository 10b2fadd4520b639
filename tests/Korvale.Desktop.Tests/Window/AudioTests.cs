/*
 * Plays a short generated tone through a world's music source and RaylibAudio, then stops it. The
 * test passes with or without a sound device: the source must report that it plays either way,
 * while the log and the count of playing sounds depend on the device.
 */
using Korvale.Desktop.Audio;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Window;

[Collection(WindowTestGroup.Name)]
public sealed class AudioTests
{
    [Fact]
    public void Music_plays_on_a_device_or_is_a_logged_no_op_without_one()
    {
        var log = new List<string>();
        using var audio = new RaylibAudio(log.Add);
        var world = new World(720, 1280) { Audio = audio };
        world.RegisterScene("Music", s =>
        {
            var music = s.CreateObject("Music").AddComponent<MusicSource>();
            music.clip = new AudioClip("tone", 22050, 1, () => Tone(22050, 0.05f));
        });
        world.StartScene("Music");
        var source = world.FindObject("Music")!.GetComponent<MusicSource>()!;

        source.Play();
        world.Step(1f / 60f);
        Assert.True(source.isPlaying);
        if (audio.Available)
        {
            Assert.Empty(log);
            Assert.Equal(1, audio.PlayingCount);
        }
        else
        {
            Assert.Equal(["audio: no sound device, running silently"], log);
            Assert.Equal(0, audio.PlayingCount);
        }
        source.Stop();
        Assert.Equal(0, audio.PlayingCount);
    }

    private static short[] Tone(int rate, float seconds)
    {
        // The cast drops the fraction: 22050 × 0.05 is 1102.5, so 1102 samples.
        var s = new short[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            // A 440 Hz sine, about 50 samples to a cycle, with a peak of 8000, well within a
            // short's range.
            s[i] = (short)(8000 * MathF.Sin(i * 440f * MathF.Tau / rate));
        }
        return s;
    }
}
