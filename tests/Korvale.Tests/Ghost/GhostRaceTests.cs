/*
 * Checks racing against a recorded run: where the ghost is drawn, which path the racing run gets,
 * what the menu pill shows and stores, and when no ghost is raced. Racing builds a game whose
 * FakeGhostSource answers with a recording, which GhostRuns makes with an automatic pilot and
 * keeps for later calls. Tests then step the world and read GhostRace, the pill and the recorder.
 * The fake source posts its answers to the world, so a test has to step frames before an offer can
 * be seen. The last test compares the game's writable static fields with the list in GameSlots.
 */
using System.Numerics;
using System.Reflection;
using Korvale.Daily;
using Korvale.Demo;
using Korvale.Ghost;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;
using Korvale.Run;
using Korvale.Scoring;
using Korvale.Tests.Game;
using Korvale.Tests.Recording;

namespace Korvale.Tests.Ghost;

/// <summary>
/// The game keeps state in static fields such as PlayerMovement.playerDie. Sharing one xUnit
/// collection keeps these tests from running in parallel with others in it and overwriting that
/// state.
/// </summary>
[Collection("World")]
public sealed class GhostRaceTests
{
    private const string GhostName = "best";

    /// <summary>
    /// The choice is written to the preferences before the harness is built, so the game finds it
    /// as a stored setting. The offer is added afterwards; the fake looks it up when asked, so it
    /// has to be in place before the first question. A caller may replace it the same way, before
    /// stepping any frame.
    /// </summary>
    private static GameHarness Racing(RunRecording ghost, GhostChoice choice = GhostChoice.MyBest, Dictionary<string, int>? prefs = null)
    {
        FakeGhostSource? source = null;
        prefs ??= new Dictionary<string, int>();
        prefs[PreferenceKeys.ghostChoice] = (int)choice;
        var h = new GameHarness(prefs: prefs, seed: 11, services: w =>
        {
            source = new FakeGhostSource(w);
            w.Services.Register<IGhostSource>(source);
        });
        source!.Offers[GhostChoice.MyBest] = new GhostOffer(GhostChoice.MyBest, GhostName, ghost);
        return h;
    }

    private static GhostRace Race(GameHarness h) => h.World.Services.Get<GhostRace>();

    [Fact]
    public void The_ghost_drawn_is_where_its_replayed_run_was_at_the_same_run_time_through_its_pause_revive_and_end()
    {
        var ghost = GhostRuns.PausedAndRevived();
        Assert.NotEmpty(ghost.Outcome.Pauses);
        Assert.NotEmpty(ghost.Outcome.Revives);
        // The expected places come from replaying the ghost alone in a world of its own, keyed by
        // run clock, so they don't depend on the code that draws the ghost.
        var (expected, crashClocks) = GhostRuns.Replayed(ghost);
        float end = expected.Keys.Max();

        using var h = Racing(ghost);
        var pilot = DemoPilot.Attach(h.World, PilotSkill.Perfect);
        var race = Race(h);
        Assert.True(h.Until(() => race.Racing != null, 5_000), "the run never raced its ghost");
        Assert.Equal(ghost.Start.Seed, h.Play.RunSeed);

        int compared = 0, afterRevive = 0, pausedFrames = 0, away = 0;
        bool pausedOnce = false, fadedOut = false;
        Vector3? heldAt = null;
        for (int i = 0; i < 200_000 && !fadedOut; i++)
        {
            // Set to 60 in the frame of the pause, the count reaches 0 sixty iterations later, so
            // the world takes 60 steps without the pilot before it is enabled again.
            if (away > 0 && --away == 0)
            {
                pilot.enabled = true;
            }
            if (!pausedOnce && h.Clock.elapsedTime > 3f && PlayerMovement.touchStart && !PlayerMovement.playerDie)
            {
                // The racer pauses and looks away for a second.
                h.World.Input.PushPause();
                pausedOnce = true;
                pilot.enabled = false;
                away = 60;
            }
            h.World.Step(GameHarness.Dt);
            // The racer has to outlive the ghost: a crash would stop its clock before the ghost's
            // end and fade could be seen.
            Assert.False(PlayerMovement.playerDie, "the perfect pilot crashed before the ghost's run was over");
            var g = race.GhostObject;
            if (h.Play.IsPaused && g.activeSelf)
            {
                // Paused, the run's clock stands still and so does its ghost.
                heldAt ??= g.transform.position;
                // The first paused frame sets the place, and the later ones must match it exactly.
                Assert.Equal(heldAt, g.transform.position);
                pausedFrames++;
            }
            else
            {
                // Forgotten outside a pause, so another pause would be measured from its own first
                // frame.
                heldAt = null;
            }
            float c = race.PlacedClock;
            if (h.Clock.timerGoing)
            {
                // Exact equality, without a tolerance: the same float is the key for the lookup in
                // expected below, and a slightly different clock would find no entry.
                Assert.Equal(h.Clock.elapsedTime, c);
            }
            if (c > 0 && c <= end)
            {
                if (!expected.TryGetValue(c, out var at))
                {
                    // The ghost's clock stood still here (its own pause or crash): no place of its own.
                    continue;
                }
                // Out of view only while it fades in where a revive put it back.
                bool fading = crashClocks.Any(k => c > k && c < k + GhostTrack.FadeSeconds);
                // A crash at clock 20 excuses a hidden ghost only for clocks strictly between 20
                // and 20 + FadeSeconds. Elsewhere up to the run's end it has to be visible.
                Assert.True(fading || g.activeSelf, $"the ghost is not shown at run time {c}");
                if (g.activeSelf)
                {
                    Assert.Equal(new Vector3(at.X, at.Y, 0), g.transform.position);
                    compared++;
                    // Counted separately from the first crash on, so that a ghost compared only
                    // before its revive can't satisfy the test.
                    afterRevive += c > crashClocks[0] ? 1 : 0;
                }
            }
            else if (c > end + GhostTrack.FadeSeconds)
            {
                // Between end and end + FadeSeconds nothing is asserted about visibility. The
                // first frame beyond that must find the ghost hidden, which also ends the loop.
                fadedOut = !g.activeSelf;
                Assert.False(g.activeSelf, "the ghost is still shown after its run's end and fade");
            }
        }
        Assert.True(fadedOut);
        // Frames without an expected place are skipped above, so these minimum counts keep the
        // test from passing with hardly anything compared.
        Assert.True(compared > 600, $"only {compared} frames compared");
        Assert.True(afterRevive > 60, $"only {afterRevive} frames compared after the ghost's revive");
        Assert.True(pausedFrames > 50, $"the ghost was seen paused in {pausedFrames} frames");
    }

    [Fact]
    public void A_run_racing_a_ghost_is_on_the_ghosts_path_names_it_in_its_recording_and_replays_exactly()
    {
        var ghost = GhostRuns.PausedAndRevived();
        RunRecording raced;
        // The harness is disposed at the end of this block, before the replay below, so the
        // recording alone is carried over.
        using (var h = Racing(ghost))
        {
            var pilot = DemoPilot.Attach(h.World, PilotSkill.Good);
            var recorder = h.World.Services.Get<RunRecorder>();
            Assert.True(h.Until(() => recorder.Last != null, 400_000));
            raced = recorder.Last!;
        }
        Assert.Equal(GhostName, raced.Start.Ghost);
        Assert.Equal(ghost.Start.Seed, raced.Start.Seed);
        // Replaying the decoded copy shows that the encoded form holds all the replay needs, the
        // ghost's name included.
        var decoded = RecordingCodec.Decode(RecordingCodec.Encode(raced));
        Assert.Equal(GhostName, decoded.Start.Ghost);
        var verdict = ReplayTests.Replay(decoded);
        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
        Assert.True(verdict.Computed.SameAs(raced.Outcome));
    }

    [Fact]
    public void The_pill_cycles_off_my_best_above_me_and_the_choice_is_stored()
    {
        var ghost = GhostRuns.PausedAndRevived();
        using var h = Racing(ghost, GhostChoice.Off);
        var race = Race(h);
        var pill = h.World.FindObject("Ghost Pill")!.GetComponent<GhostPill>()!;
        h.Frames(2);
        Assert.Equal("GHOST: OFF", pill.Label.text);
        h.Click(pill.Button);
        Assert.Equal(GhostChoice.MyBest, race.Choice);
        // The default of -1 tells a missing preference from a stored Off, which is 0.
        Assert.Equal(1, h.Prefs.GetInt(PreferenceKeys.ghostChoice, -1));
        // Ready comes some frames after the click, since the source's answer is posted; one more
        // frame then lets the label follow.
        Assert.True(h.Until(() => race.Ready));
        h.Frames(1);
        Assert.Equal("GHOST: MY BEST", pill.Label.text);
        h.Click(pill.Button);
        h.Frames(2);
        // Nobody above: the source has no such run.
        Assert.Equal(GhostChoice.AboveMe, race.Choice);
        Assert.Equal("ABOVE ME: NONE YET", pill.Label.text);
        h.Click(pill.Button);
        Assert.Equal(GhostChoice.Off, race.Choice);
        Assert.Equal(0, h.Prefs.GetInt(PreferenceKeys.ghostChoice, -1));
    }

    /// <summary>
    /// A stored 7 matches no choice and has to end up as Off.
    /// </summary>
    [Theory]
    [InlineData(0, "GHOST: OFF")]
    [InlineData(1, "GHOST: MY BEST")]
    [InlineData(2, "ABOVE ME: UNAVAILABLE")]
    [InlineData(7, "GHOST: OFF")]
    public void A_stored_choice_is_the_menus_choice_at_the_next_start(int stored, string shown)
    {
        var ghost = GhostRuns.PausedAndRevived();
        using var h = Racing(ghost, (GhostChoice)stored);
        var source = (FakeGhostSource)h.World.Services.Get<IGhostSource>();
        source.Offers[GhostChoice.AboveMe] = GhostOffer.CannotHave(GhostChoice.AboveMe);
        var race = Race(h);
        var pill = h.World.FindObject("Ghost Pill")!.GetComponent<GhostPill>()!;
        // With the choice Off no offer may ever come, so the second condition ends the wait.
        Assert.True(h.Until(() => race.Offer != null || race.Choice == GhostChoice.Off));
        // Only MyBest has a recording to make ready; for the other choices the condition holds at
        // once. The result is left to the label check below.
        h.Until(() => race.Ready || race.Choice != GhostChoice.MyBest);
        h.Frames(1);
        Assert.Equal(shown, pill.Label.text);
    }

    [Theory]
    [InlineData("build")]
    [InlineData("finger")]
    [InlineData("day")]
    [InlineData("none")]
    [InlineData("unavailable")]
    public void A_ghost_that_cannot_be_raced_leaves_the_run_on_its_own_path_with_one_log_line(string what)
    {
        var ghost = GhostRuns.PausedAndRevived();
        // Each copy differs from a good ghost in one respect: its game version, its day, or one
        // pointer event moved by 40 in X. With 10 events, index 5 is the one moved. For the last
        // two cases there is no recording at all.
        var bad = what switch
        {
            "build" => Copy(ghost, gameVersion: "0.0.1-other"),
            "finger" => Copy(ghost, pointers: ghost.Pointers.Select((p, i) => i == ghost.Pointers.Length / 2 ? p with { X = p.X + 40 } : p).ToArray()),
            "day" => Copy(ghost, start: ghost.Start with { Day = 20_447 }),
            _ => null,
        };
        using var h = Racing(ghost);
        var source = (FakeGhostSource)h.World.Services.Get<IGhostSource>();
        // Replaces the good offer from Racing before the run starts and the source is asked.
        source.Offers[GhostChoice.MyBest] = what switch
        {
            "none" => GhostOffer.None(GhostChoice.MyBest),
            "unavailable" => GhostOffer.CannotHave(GhostChoice.MyBest),
            _ => new GhostOffer(GhostChoice.MyBest, GhostName, bad),
        };
        var race = Race(h);
        h.StartRunFromMenu();
        Assert.Null(race.Racing);
        Assert.NotEqual(ghost.Start.Seed, h.Play.RunSeed);
        Assert.False(race.GhostObject.activeSelf);
        var told = h.Log.Where(l => l.StartsWith("ghost: no ghost to race", StringComparison.Ordinal)).ToList();
        // A recording that was offered and refused is logged once; an answer without a recording
        // logs nothing.
        Assert.Equal(bad == null ? 0 : 1, told.Count);
        var pill = h.World.FindObject("Ghost Pill")!.GetComponent<GhostPill>()!;
        Assert.EndsWith(what switch { "none" => "NONE YET", "unavailable" => "UNAVAILABLE", _ => "CANNOT PLAY" }, pill.Label.text);
    }

    [Fact]
    public void A_run_on_a_days_path_races_no_ghost_and_the_next_run_races_it_again()
    {
        var ghost = GhostRuns.PausedAndRevived();
        using var h = Racing(ghost);
        var race = Race(h);
        // Waiting until the ghost is ready makes the armed day the reason it isn't raced, rather
        // than an offer still on its way.
        Assert.True(h.Until(() => race.Ready));
        DailyRuns.Of(h.World).Arm(20_812);
        h.StartRunFromMenu();
        Assert.Null(race.Racing);
        Assert.Equal(DailyPath.Seed(20_812), h.Play.RunSeed);
        h.TouchPlayer();
        h.Frames(30);
        Assert.False(race.GhostObject.activeSelf);

        h.World.Input.PushPause();
        // The pause request has to be taken up by a frame before the paused run can be left.
        h.Frames(1);
        h.Play.LeavePausedRun();
        h.StartRunFromMenu();
        Assert.Equal(GhostName, race.Racing);
        // Arming held for one run: this one is back on the ghost's seed without any new choice.
        Assert.Equal(ghost.Start.Seed, h.Play.RunSeed);
    }

    [Fact]
    public void Without_a_ghost_source_there_is_no_pill_and_a_run_is_as_before()
    {
        // MyBest (1) is stored but no source is registered, and the race must still report Off.
        using var h = new GameHarness(prefs: new Dictionary<string, int> { [PreferenceKeys.ghostChoice] = 1 });
        Assert.False(h.World.FindObject("Ghost Pill")!.activeSelf);
        var race = Race(h);
        Assert.Equal(GhostChoice.Off, race.Choice);
        h.StartRunFromMenu();
        Assert.Null(race.Racing);
        h.TouchPlayer();
        h.Frames(30);
        Assert.False(race.GhostObject.activeSelf);
    }

    [Fact]
    public void The_slots_held_aside_are_every_class_wide_field_the_game_writes()
    {
        // Collects the static fields that can be reassigned: readonly, const and thread-static
        // ones are left out, as are names containing '<', which no field named in source can have.
        // A new writable static field in the game's assembly has to be listed in GameSlots.Fields,
        // or this test fails.
        var fields = typeof(GamePlay).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(ThreadStaticAttribute)) && !f.Name.Contains('<', StringComparison.Ordinal))
                .Select(f => t.Name + "." + f.Name))
            .ToHashSet();
        // A cache of the music made once, the same in every world.
        fields.Remove("Music._loop");
        // Both sides are sorted ordinally, so the order of the list doesn't matter, but a missing,
        // extra or doubled entry does.
        Assert.Equal(GameSlots.Fields.Order(StringComparer.Ordinal), fields.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Builds a new recording instead of changing the given one, because GhostRuns hands the same
    /// cached object to several tests. Null means keep the value of r; arrays that aren't replaced
    /// are shared with it.
    /// </summary>
    private static RunRecording Copy(RunRecording r, string? gameVersion = null, RecordedPointer[]? pointers = null, RunStart? start = null) => new()
    {
        GameVersion = gameVersion ?? r.GameVersion,
        Start = start ?? r.Start,
        FrameTimes = r.FrameTimes,
        Pointers = pointers ?? r.Pointers,
        BackPresses = r.BackPresses,
        PauseRequests = r.PauseRequests,
        Answers = r.Answers,
        Checks = r.Checks,
        Outcome = r.Outcome,
    };
}
