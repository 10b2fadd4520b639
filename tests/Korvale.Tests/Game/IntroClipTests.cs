using Korvale.Art;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;

namespace Korvale.Tests.Game;

[Collection("World")]
public class IntroClipTests
{
    [Fact]
    public void ThePainterPaintsTheClipsLastFrameThenLetsGoOfItsBuffers()
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        world.Services.Register<PreferenceStore>(new MemoryPreferenceStore());
        VideoPlayer player = null!;
        world.RegisterScene(KorvaleGame.IntroScene, s =>
        {
            IntroSceneBuilder.Build(s);
            player = s.Roots.Single(o => o.name == "Intro").GetComponent<VideoPlayer>()!;
        });
        int games = 0;
        world.RegisterScene(KorvaleGame.GameScene, _ => games++);
        world.StartScene(KorvaleGame.IntroScene);
        var painter = Assert.IsType<IntroClipPainter>(player.clip!.painter);

        // Draw as a window does: the clip's frame at the player's time while the intro is there.
        var frame = new byte[720 * 1280 * 4];
        float lastPainted = -1f;
        world.Drawer = _ =>
        {
            if (!player.IsDestroyed)
            {
                Assert.False(painter.IsReleased, $"released before the frame at {player.time} s was drawn");
                painter.Paint(frame, 720, 1280, player.time);
                lastPainted = player.time;
            }
        };
        for (int f = 0; f < 400 && games == 0; f++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(1, games);
        Assert.Equal(IntroClipPainter.Duration, lastPainted);
        Assert.True(painter.IsReleased);

        // A late frame, or a second release, changes nothing and does not fail.
        Array.Fill(frame, (byte)0x5A);
        painter.Paint(frame, 720, 1280, 1f);
        painter.Dispose();
        Assert.Equal(-1, frame.AsSpan().IndexOfAnyExcept((byte)0x5A));
        world.Shutdown();
    }

    /// <summary>The sky fades in from black: the first two frames (its fade under 1/256) are
    /// black to the last pixel, and from the third on the sky shows over most of the screen (not
    /// only its stars), however early it is painted.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f / 60f, false)]
    [InlineData(2f / 60f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, true)]
    public void TheClipOpensOnBlackUntilTheSkyHasFadedInEnough(float time, bool skyShows)
    {
        using var painter = new IntroClipPainter();
        var frame = new byte[720 * 1280 * 4];

        painter.Paint(frame, 720, 1280, time);

        int lit = 0;
        for (int i = 0; i < frame.Length; i += 4)
        {
            Assert.Equal(255, frame[i + 3]);
            if (frame[i] != 0 || frame[i + 1] != 0 || frame[i + 2] != 0)
            {
                lit++;
            }
        }
        if (skyShows)
        {
            Assert.True(lit > 720 * 1280 / 2, $"{lit} pixels lit");
        }
        else
        {
            Assert.Equal(0, lit);
        }
    }
}
