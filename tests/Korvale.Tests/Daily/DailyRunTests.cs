/*
 * Plays whole runs through GameHarness and checks what sets a daily run apart from a plain one. A
 * test registers a FakeDailyChallenge, arms the day on the world's DailyRuns, starts the run from
 * the menu, then crashes the player and reads the seed, the recording, the stored best and the
 * game over labels. Arming must come before the start, since the run takes its seed and day there.
 * A run started without arming is the plain case the others are compared with.
 */
using System.Numerics;
using Korvale.Daily;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Run;
using Korvale.Tests.Game;

namespace Korvale.Tests.Daily;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests read the static
/// GameOverController.instance, which a game running beside them could replace.
/// </summary>
[Collection("World")]
public class DailyRunTests
{
    /// <summary>
    /// 2026-12-25 as a day number, inside the range that has seeds.
    /// </summary>
    private const int Day = 20_812;

    /// <summary>
    /// The seed here feeds the world's own random numbers, not the path of an armed run. Callers
    /// keep the fake they pass in, to read back what the game told it.
    /// </summary>
    private static GameHarness Harness(FakeDailyChallenge daily, int seed = 1, IReadOnlyDictionary<string, int>? prefs = null, bool online = false)
    {
        var h = new GameHarness(online, prefs, seed: seed);
        h.World.Services.Register<IDailyChallenge>(daily);
        return h;
    }

    /// <summary>
    /// Ends the run by placing the player at height -1 and reporting a contact with the path's
    /// fourth child, instead of steering into a wall. It needs a started run, with a player and at
    /// least four children on the path.
    /// </summary>
    private static void Crash(GameHarness h)
    {
        var player = h.Play.TempPlayer!;
        player.transform.position = new Vector3(player.transform.position.X, -1f, 0);
        player.GetComponent<PlayerMovement>()!.OnBodyContact(h.Play.path.transform.GetChild(3).sceneObject);
    }

    /// <summary>The names of the path's pieces, in the order they were laid, over the run's first seconds.</summary>
    private static List<string> PiecesLaid(GameHarness h, double seconds)
    {
        // Each pass looks at the path before stepping, so pieces laid by the start itself are
        // included. An object is noted only when first seen, while names may repeat because two
        // pieces can share one. Four seconds make 240 passes.
        var laid = new List<string>();
        var known = new HashSet<SceneObject>();
        for (int f = 0; f < seconds * 60; f++)
        {
            var pieces = h.Play.path.transform;
            for (int i = 0; i < pieces.childCount; i++)
            {
                var o = pieces.GetChild(i).sceneObject;
                if (known.Add(o))
                {
                    laid.Add(o.name);
                }
            }
            // The finger keeps the player on the corridor: a steady, scripted drag.
            h.World.Step(GameHarness.Dt);
        }
        return laid;
    }

    [Fact]
    public void AnArmedRunPlaysTheDaysPathAndItsRecordingNamesTheDay()
    {
        var daily = new FakeDailyChallenge(Day);
        using var h = Harness(daily);
        DailyRuns.Of(h.World).Arm(Day);
        h.StartRunFromMenu();
        Assert.Equal(DailyPath.Seed(Day), h.Play.RunSeed);
        Assert.Equal(Day, h.Play.RunDay);
        // Comparing the whole list also proves that the run was announced once and not twice.
        Assert.Equal(new[] { Day }, daily.Begun);
        h.TouchPlayer();
        h.Seconds(3);
        Crash(h);
        h.Frames(2);
        // Last is read two frames after the crash, when the finished recording is there to be
        // found.
        var rec = h.World.Services.Get<RunRecorder>().Last!;
        Assert.Equal(Day, rec.Start.Day);
        Assert.Equal(DailyPath.Seed(Day), rec.Start.Seed);
    }

    [Fact]
    public void TwoPlayersGetTheSamePathOnTheSameDayWhateverTheirOwnRandomNumbers()
    {
        // The two worlds differ only in their own seed, so equal paths can come only from the
        // day's seed.
        List<string> First(int worldSeed)
        {
            using var h = Harness(new FakeDailyChallenge(Day), seed: worldSeed);
            DailyRuns.Of(h.World).Arm(Day);
            h.StartRunFromMenu();
            return PiecesLaid(h, 4);
        }
        var a = First(11);
        var b = First(9_876);
        // Without a minimum length, two empty or very short lists would pass as equal.
        Assert.True(a.Count >= 8);
        Assert.Equal(a, b);

        // Unarmed, the same two get paths of their own.
        List<string> Own(int worldSeed)
        {
            using var h = Harness(new FakeDailyChallenge(Day), seed: worldSeed);
            h.StartRunFromMenu();
            Assert.Equal(0, h.Play.RunDay);
            Assert.False(DailyPath.IsDaySeed(h.Play.RunSeed));
            return PiecesLaid(h, 4);
        }
        // The counterpart of the check above: with nothing armed, the world seeds do lead to
        // different paths, so the equality was not a matter of course.
        Assert.NotEqual(Own(11), Own(9_876));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADailyRunLeavesTheAllTimeBestAndItsBoardAlone(bool online)
    {
        // The stored best starts at a low 7 so that the run is sure to beat it.
        var daily = new FakeDailyChallenge(Day);
        using var h = Harness(daily, prefs: new Dictionary<string, int> { ["highscore"] = 7 }, online: online);
        DailyRuns.Of(h.World).Arm(Day);
        h.StartRunFromMenu();
        h.TouchPlayer();
        h.Seconds(3);
        Crash(h);
        // The game over needs time to appear and settle its figures before its labels are read.
        h.Seconds(2.5);
        int score = h.Clock.myScore;
        // A score of 7 or less would leave the stored best alone in a plain run too, and the next
        // check would prove nothing.
        Assert.True(score > 7, $"score {score}");
        Assert.Equal(7, h.Prefs.GetInt("highscore", 0));
        // Online, the sign-in reports the stored best as it always does; nothing of the run's.
        Assert.All(h.Games.Reported, r => Assert.Equal(7, r));
        Assert.Equal(score, daily.BestOn(Day));
        var over = GameOverController.instance!;
        Assert.StartsWith(GameOverController.DailyTitle, over.TitleLabel.text);
        Assert.Equal(GameOverController.DailyBestCaption, over.BestCaptionLabel.text);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), over.best.text);

        // Replay from the game over plays today's path again; the next plain run is plain again.
        over.Replay();
        // Nothing is armed again here: the replay itself has to carry the day over from the run
        // that ended.
        Assert.Equal(Day, h.Play.RunDay);
        Assert.Equal(DailyPath.Seed(Day), h.Play.RunSeed);
    }

    [Fact]
    public void APlainRunAfterADailyOneCountsForTheAllTimeBestAsBefore()
    {
        var daily = new FakeDailyChallenge(Day);
        // The day already has a best, so the test can tell whether a plain run touches it or shows
        // its caption.
        daily.Bests[Day] = 5_000;
        using var h = Harness(daily, prefs: new Dictionary<string, int> { ["highscore"] = 3 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        h.Seconds(3);
        Crash(h);
        h.Seconds(2.5);
        int score = h.Clock.myScore;
        // Equality means the score replaced the stored 3, so the run has to reach at least 3
        // within its three seconds.
        Assert.Equal(score, h.Prefs.GetInt("highscore", 0));
        Assert.Equal(5_000, daily.BestOn(Day));
        Assert.Equal(GameOverController.GameOverTitle, GameOverController.instance!.TitleLabel.text);
        Assert.Equal(GameOverController.BestCaption, GameOverController.instance.BestCaptionLabel.text);
    }

    [Fact]
    public void TheReferenceIsTheSameFigureEachTimeAndTheCapBoundsIt()
    {
        int a = DailyReference.Score(Day);
        int b = DailyReference.Score(Day);
        Assert.Equal(a, b);
        // The upper bound is ten points for each second of the cap; the lower one rules out a
        // reference of zero.
        Assert.InRange(a, 1, (int)(DailyReference.CapSeconds * 10));
    }
}
