/*
 * Breaks the intro clip or the music inside a whole game run in this process and checks that play
 * goes on with a single log line about the fault. FaultGame builds the world and steps it frame by
 * frame, while its pilot plays the runs. The damage has to be done at the right moment: the clip
 * before the first frame or in mid-play, the music once the game scene is up.
 */
using Korvale.Desktop.Audio;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Scenes;
using Korvale.Scoring;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// Missing or damaged assets, in the whole game with the desktop services: the intro clip and
/// the music. A missing window or sound device is covered where the executable and the audio
/// backend are tested (ExecutableTests.Without_a_display_it_exits_3_with_a_message,
/// AudioTests.Music_plays_on_a_device_or_is_a_logged_no_op_without_one).
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class AssetFaultTests
{
    /// <summary>
    /// Gives the clips with a broken length a valid painter, so that the length is the one thing
    /// wrong with them.
    /// </summary>
    private sealed class NoFrames : IVideoFramePainter
    {
        public void Paint(Span<byte> rgba, int width, int height, float time)
        {
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("no length")]
    [InlineData("length NaN")]
    [InlineData("fails while playing")]
    public void A_missing_or_damaged_intro_clip_hands_over_to_the_game_at_once_with_one_line(string damage)
    {
        using var game = new FaultGame();
        // The intro scene is built and waits for its first frame, where the clip starts.
        var player = game.World.FindObject("Intro")!.GetComponent<VideoPlayer>()!;
        player.clip = damage switch
        {
            "missing" => null,
            "no length" => new VideoClip("intro", 0f, 720, 1280, new NoFrames()),
            "length NaN" => new VideoClip("intro", float.NaN, 720, 1280, new NoFrames()),
            _ => player.clip,
        };
        // Ten frames let the real clip start, and the check proves that the intro is still showing
        // when the failure arrives.
        if (damage == "fails while playing")
        {
            game.Frames(10);
            Assert.False(game.InGame);
            player.Fail("the decoder gave up at frame 10");
        }

        Assert.True(game.Until(() => game.InGame, gameSeconds: 3 * FaultGame.Dt), "the game scene did not start within three frames");
        string line = Assert.Single(game.Lines("intro clip failed"));
        Assert.Contains("going on to the game", line, StringComparison.Ordinal);
        // The default of -1 tells a key that was never written from a stored 0, so this requires
        // that the value was really saved.
        Assert.Equal(0, game.Prefs.GetInt(PreferenceKeys.heartCollected, -1));

        game.Fly();
        Assert.True(game.Until(() => FaultGame.RunIsLive, gameSeconds: 30), "no run went live after the intro failed");
        // Ten more seconds of game time, in which a repeated report or a return to the intro would
        // show.
        game.Frames(600);
        Assert.Equal(KorvaleGame.GameScene, game.World.ActiveScene?.name);
        Assert.Single(game.Lines("intro clip failed"));
    }

    [Fact]
    public void Music_without_a_clip_runs_silently_and_says_so_once()
    {
        using var game = new FaultGame();
        // Logs through the world's own log, which is how its message ends up in game.Lines.
        using var audio = new RaylibAudio(game.World.Log.Line);
        game.World.Audio = audio;
        Assert.True(game.Until(() => game.InGame, gameSeconds: 5));
        var music = game.Canvas.sound;
        music.clip = null;

        // PlayRuns returns as soon as the third run is started, so the next step still waits for
        // it to go live.
        Assert.True(game.PlayRuns(3), "the pilot did not get to its third run");
        Assert.True(game.Until(() => FaultGame.RunIsLive, gameSeconds: 30));
        game.Frames(120);

        Assert.True(music.isPlaying, "the game should believe its music plays");
        Assert.True(music.playCount >= 3, $"the music was started {music.playCount} times");
        // The game's view and the device's view differ on purpose: the source counts as playing
        // after at least three starts, while no sound is playing in the backend.
        Assert.Equal(0, audio.PlayingCount);
        string line = Assert.Single(game.Lines("has no music clip"));
        Assert.Equal("audio: Screen Controller has no music clip; running silently", line);
    }
}
