/*
 * Checks the run clock: its text, the score, the path speed, the stored best and the confetti.
 * Most tests call LiveRun for a run that has just been touched into motion, advance it by frames
 * or seconds, and where needed end it by calling the player's contact handler directly. The
 * harness steps 60 frames a second, so the expected figures follow from counting frames.
 */
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Tests.Game;

[Collection("World")]
public class ClockTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 61.9 seconds shows 01:01. 3725 seconds is 1 hour, 2
    /// minutes and 5 seconds, and shows 02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.4, "00:59")]
    [InlineData(61.9, "01:01")]
    [InlineData(3599.2, "59:59")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    public void ClockShowsMinutesAndSecondsAndDropsTheHours(double seconds, string text) =>
        Assert.Equal(text, ClockText.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The player's body is switched off before the touch starts the run, so that physics does not
    /// end it and a test can choose the moment of the crash.
    /// </summary>
    private static GameHarness LiveRun(bool online = false, Dictionary<string, int>? prefs = null)
    {
        var h = new GameHarness(online, prefs);
        h.StartRunFromMenu();
        h.Play.TempPlayer!.GetComponent<Body>()!.enabled = false;
        h.TouchPlayer();
        return h;
    }

    [Fact]
    public void OnePointPerTenthOfASecondAndNoneInTheFirstTenth()
    {
        using (var h = LiveRun())
        {
            // The touch went down one frame ago; the first point falls six frames after it.
            h.Frames(4);
            Assert.Equal(0, h.Clock.myScore);
            h.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(h.Play.path.transform.GetChild(2).sceneObject);
            Assert.Equal(0, h.Clock.myScore);
            Assert.Equal("0", h.Clock.scoreCounter.text);
        }
        using (var h = LiveRun())
        {
            // With the frame of the touch these make 60 frames, or one second: ten points at six
            // frames each.
            h.Frames(59);
            Assert.Equal(10, h.Clock.myScore);
            Assert.Equal("10", h.Clock.scoreCounter.text);
            Assert.Equal("00:01", h.Clock.timeCounter.text);
        }
    }

    /// <summary>
    /// The step is 0.2 added, not a fifth of the current speed. After 30.1 seconds six steps have
    /// fallen, 1 + 6 * 0.2 = 2.2, and after 300.1 seconds sixty, 1 + 60 * 0.2 = 13.
    /// </summary>
    [Fact]
    public void SpeedRisesByAFifthEveryFiveSecondsWithoutACeiling()
    {
        using var h = LiveRun();
        var gp = h.Play;
        h.Seconds(4.9);
        Assert.Equal(1.0f, gp.pathSpeed);
        h.Seconds(0.2);
        Assert.Equal(1.2f, gp.pathSpeed, 4);
        h.Seconds(25);
        Assert.Equal(2.2f, gp.pathSpeed, 3);
        h.Seconds(270);
        Assert.Equal(13.0f, gp.pathSpeed, 3);
    }

    [Fact]
    public void AfterAReviveTheSpeedClimbsBackToTheCrashSpeed()
    {
        using var h = LiveRun(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        var gp = h.Play;
        h.Seconds(31);
        Assert.Equal(2.2f, gp.pathSpeed, 3);
        gp.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(gp.path.transform.GetChild(3).sceneObject);
        h.Click(gp.yesButtonAd);
        h.Ads.ShowListener!.OnAdShowComplete("korvale-rewarded", AdsShowCompletionState.COMPLETED);
        h.Frames(1);
        // The revive made a new player, whose body is on again and has to be switched off as in
        // LiveRun.
        gp.TempPlayer!.GetComponent<Body>()!.enabled = false;
        Assert.Equal(1.0f, gp.pathSpeed);
        h.TouchPlayer();
        // +0.25 a second at 60 frames per second until it passes 2.2, then exactly 2.2.
        h.Seconds(3.5);
        // The climb goes in whole steps, one each second: three have fallen after 3.5 seconds,
        // giving 1.75. The fifth would give 2.25 and is held to 2.2.
        Assert.Equal(1.75f, gp.pathSpeed, 3);
        h.Seconds(2.0);
        Assert.Equal(2.2f, gp.pathSpeed, 4);
        h.Seconds(5.0);
        // The normal rise takes over from there, with one step of 0.2 by now.
        Assert.Equal(2.4f, gp.pathSpeed, 4);
    }

    [Fact]
    public void OfflineTheRunScoreBecomesTheBestWhenItBeatsTheStoredOne()
    {
        using var h = LiveRun(prefs: new Dictionary<string, int> { ["highscore"] = 3 });
        h.Seconds(1);
        h.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(h.Play.path.transform.GetChild(2).sceneObject);
        int score = h.Clock.myScore;
        Assert.True(score > 3);
        // No frame passes between the contact and this check, so the offline best is stored within
        // the contact itself.
        Assert.Equal(score, h.Prefs.GetInt("highscore", 0));
        Assert.Equal(score, h.Clock.bestScore);
        Assert.Contains("bestScore from timer_score:- " + score, h.Log);
    }

    /// <summary>
    /// An expected value of -1 stands for the run's own score, which is known only after the run.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 0)]
    [InlineData(2, -1, 1)]
    public void OnlineOnlyABetterScoreIsStoredAndReported(int stored, int expectedStored, int reports)
    {
        using var h = LiveRun(online: true, new Dictionary<string, int> { ["highscore"] = stored });
        h.Seconds(1);
        // Signing in can report the stored best too, so only reports made after this point are
        // counted.
        int reportedBefore = h.Games.Reported.Count;
        h.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(h.Play.path.transform.GetChild(2).sceneObject);
        int score = h.Clock.myScore;
        h.Frames(2);
        Assert.Equal(expectedStored < 0 ? score : expectedStored, h.Prefs.GetInt("highscore", 0));
        Assert.Equal(reports, h.Games.Reported.Count - reportedBefore);
        Assert.Equal(reports == 0 ? 0 : score, h.Clock.bestScore);
        Assert.True(h.Games.Loads >= 1);
    }

    [Fact]
    public void ConfettiPlaysOncePerRunWhenTheStoredBestIsPassed()
    {
        using var h = LiveRun(prefs: new Dictionary<string, int> { ["highscore"] = 5 });
        h.Seconds(4);
        Assert.Equal(1, h.Clock.confittee.timesPlayed);
        // The score keeps rising above the stored 5, so a check without a once-per-run guard would
        // play it again here.
        h.Seconds(4);
        Assert.Equal(1, h.Clock.confittee.timesPlayed);
    }

    [Fact]
    public void NoConfettiWhileTheStoredBestIsZero()
    {
        using var h = LiveRun();
        h.Seconds(5);
        Assert.Equal(0, h.Clock.confittee.timesPlayed);
    }
}
