/*
 * Drives a ReplayWatch by hand, one Show call per shown frame, and checks that speed and pauses
 * change only how the run is shown. Watch is the full loop: it starts a fresh world, applies a
 * script's commands, shows frames until the replay finishes, and returns the states that Now took,
 * keyed by the run's frame. The tests for pausing, speed and the banner step a watch themselves,
 * the first two counting draws through the world's Drawer. Now reads static instances, and each
 * world is shut down in a finally block even when an assertion fails.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Recording.Replay;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Tests.Recording;

/// <summary>A replay being watched, shown frame by shown frame as the window shows it: whatever
/// the speed and the pauses, the run goes through the same state on every game frame as at 1x
/// and ends with the recorded score and crashes.</summary>
[Collection("World")]
public sealed class ReplayWatchTests
{
    private const string Version = "1.0";

    /// <summary>The run's state after a game frame, to the bit.</summary>
    private readonly record struct Moment(long WorldFrame, double Time, int Score, byte Fingerprint, Vector3? Player);

    /// <summary>
    /// In the third script, shown frames 0 to 39 run at 4x, 40 to 89 at 1x and 90 to 149 at 2x; 150
    /// to 199 are paused, 200 goes on at 2x and 260 returns to 4x.
    /// </summary>
    [Theory]
    // Commands as "shown frame:command", the command a speed or P (pause or resume).
    [InlineData("0:2")]
    [InlineData("0:4")]
    [InlineData("0:4,40:1,90:2,150:P,200:P,260:4")]
    [InlineData("10:P,11:4,30:P,31:2,32:1,33:4")]
    public void Every_speed_and_pause_passes_through_the_same_game_frames_as_1x(string script)
    {
        var rec = ReplayTests.Record(6, 1f / 60f);
        // An empty script leaves the starting speed of 1x. This baseline must match the recording
        // first, or a difference found below could not be put down to the script.
        var plain = Watch(rec, "", out var plainVerdict);
        Assert.True(plainVerdict.Matches, plainVerdict.Difference);

        var moments = Watch(rec, script, out var verdict);

        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
        Assert.Equal(rec.Outcome.Score, verdict.Computed.Score);
        Assert.Equal(plainVerdict.Computed.Crashes, verdict.Computed.Crashes);
        // Two empty crash lists would also be equal, so the recording has to contain a crash for
        // the comparison above to prove anything.
        Assert.NotEmpty(verdict.Computed.Crashes);
        // The lookup goes one way because a faster watch keeps fewer states: at 4x about one game
        // frame in four ends a shown frame. A frame that the 1x watch never kept throws here and
        // fails the test.
        Assert.All(moments, m => Assert.Equal(plain[m.Key], m.Value));
        // Watch leaves out the last shown frame, which at 4x can cover several game frames, hence
        // the margin. Max throws on an empty dictionary, so a watch that kept no state fails too.
        Assert.True(moments.Keys.Max() >= rec.FrameCount - 5, "the watch stopped before the end of the run");
    }

    [Fact]
    public void A_paused_replay_steps_no_game_frame_but_is_drawn_again_and_goes_on_where_it_stopped()
    {
        var rec = ReplayTests.Record(7, 1f / 60f);
        var world = NewWorld();
        int drawn = 0;
        world.Drawer = _ => drawn++;
        try
        {
            var watch = ReplayWatch.Start(world, rec, Version, "Kim");
            for (int i = 0; i < 60; i++)
            {
                watch.Show();
            }
            watch.Apply(WatchCommand.PauseOrResume);
            var before = Now(world);
            int frame = watch.Replay.Frame;
            // The 60 frames shown before the pause have drawn already; only draws made while
            // paused may count.
            drawn = 0;

            for (int i = 0; i < 120; i++)
            {
                Assert.Equal(0, watch.Show());
            }

            Assert.Equal(120, drawn);
            Assert.Equal(frame, watch.Replay.Frame);
            // The state includes the world's frame count and clock, so these have to stand still
            // during the pause as well.
            Assert.Equal(before, Now(world));
            watch.Apply(WatchCommand.PauseOrResume);
            // One step, not 121: the shown frames that passed during the pause are not caught up.
            Assert.Equal(1, watch.Show());
            Assert.Equal(frame + 1, watch.Replay.Frame);
            while (!watch.Replay.Finished)
            {
                watch.Show();
            }
            Assert.True(watch.Replay.Verdict!.Matches, watch.Replay.Verdict.Difference);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// At 4x the 50 shown frames take the replay 200 game frames on with 50 draws.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void Each_shown_frame_at_a_speed_steps_that_many_game_frames_and_draws_only_the_last(int speed, int expected)
    {
        var rec = ReplayTests.Record(8, 1f / 60f);
        var world = NewWorld();
        int drawn = 0;
        world.Drawer = _ => drawn++;
        try
        {
            var watch = ReplayWatch.Start(world, rec, Version, "Kim");
            // Past the warm-up, and into the run (which sets the world's clock as recorded).
            while (watch.Replay.Frame < 1)
            {
                watch.Show();
            }
            watch.Apply(speed switch { 2 => WatchCommand.Speed2, 4 => WatchCommand.Speed4, _ => WatchCommand.Speed1 });
            drawn = 0;
            for (int shown = 1; shown <= 50; shown++)
            {
                int at = watch.Replay.Frame;
                long worldAt = world.Time.frameCount;
                Assert.Equal(expected, watch.Show());
                Assert.Equal(at + expected, watch.Replay.Frame);
                Assert.Equal(worldAt + expected, world.Time.frameCount);
                // A draw after each game step would leave 4 here after the first shown frame at
                // 4x, where 1 is expected.
                Assert.Equal(shown, drawn);
            }
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Speed and pause are kept apart: in "P,4,P" the speed chosen while paused still holds after
    /// resuming. No frame is shown before the banner is read, so the score in it is the recorded
    /// outcome, not the running score.
    /// </summary>
    [Theory]
    [InlineData("", "1x")]
    [InlineData("4", "4x")]
    [InlineData("2,P", "2x · PAUSED")]
    [InlineData("P,4,P", "4x")]
    [InlineData("P,N,1", "1x · PAUSED")]
    public void The_banner_names_the_player_the_score_the_speed_and_a_pause(string commands, string state)
    {
        var rec = ReplayTests.Record(9, 1f / 60f);
        var world = NewWorld();
        try
        {
            var watch = ReplayWatch.Start(world, rec, Version, "Kim");
            foreach (string c in commands.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                watch.Apply(Command(c));
            }
            Assert.Equal($"REPLAY · Kim · {rec.Outcome.Score} · {state}", watch.Banner!.Text);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>Watches the whole recording, applying the script's commands before the shown
    /// frames they name; the state after each game frame that ended a shown frame, by the
    /// run's frame (but the last shown frame's).</summary>
    private static Dictionary<int, Moment> Watch(RunRecording rec, string script, out ReplayVerdict verdict)
    {
        // Dropping empty entries lets an empty script through, since splitting it would otherwise
        // give one blank entry that int.Parse rejects. The lookup gives an empty sequence for a
        // shown frame without commands and keeps script order for several on the same frame.
        var commands = script.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(':'))
            .ToLookup(p => int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p => Command(p[1]));
        var world = NewWorld();
        try
        {
            var watch = ReplayWatch.Start(world, rec, Version, "Kim");
            var moments = new Dictionary<int, Moment>();
            // Counts shown frames, not game frames, so the count goes on during a pause and a
            // later P can be reached. A script that ends paused would never finish and would run
            // into the limit below.
            for (int shown = 0; !watch.Replay.Finished; shown++)
            {
                Assert.True(shown < 200_000, "the replay does not end");
                foreach (var c in commands[shown])
                {
                    watch.Apply(c);
                }
                // The shown frame that ends the recording goes on into the game-over screen; the
                // verdict speaks for its last game frame.
                if (watch.Show() > 0 && watch.Replay.Frame >= 0 && !watch.Replay.Finished)
                {
                    moments[watch.Replay.Frame] = Now(world);
                }
            }
            verdict = watch.Replay.Verdict!;
            return moments;
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// A letter without a case of its own, such as the N in a banner test, becomes None.
    /// </summary>
    private static WatchCommand Command(string c) => c switch
    {
        "P" => WatchCommand.PauseOrResume,
        "1" => WatchCommand.Speed1,
        "2" => WatchCommand.Speed2,
        "4" => WatchCommand.Speed4,
        _ => WatchCommand.None,
    };

    private static World NewWorld() => new(720, 1280) { RethrowFaults = true };

    /// <summary>
    /// Before the game's objects exist the state falls back to score -1, fingerprint 0 and no
    /// player. A destroyed player counts as none, so its transform is not read.
    /// </summary>
    private static Moment Now(World world)
    {
        var gp = GamePlay.instance;
        var player = gp?.TempPlayer is { IsDestroyed: false } p ? p.transform.position : (Vector3?)null;
        return new Moment(world.Time.frameCount, world.Time.time, Timer_Score.instance?.myScore ?? -1, gp == null ? (byte)0 : RunFingerprint.Of(gp), player);
    }
}
