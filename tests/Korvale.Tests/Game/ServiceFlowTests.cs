/*
 * Runs the flows that reach outside the game (sign-in, leaderboard, ads, version check, review,
 * sharing) and the hand-over from the intro scene, against fakes held by the GameHarness. A test
 * sets the fake's answer, triggers the flow, steps frames where the flow waits, and then reads the
 * fake's recorded calls, the preferences and the log. The fakes do not finish work by themselves
 * in several flows: the test calls the listener or sets IsDone to play the service's part. Log
 * lines are matched as text, so rewording a message in the game breaks tests here.
 */
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Platform;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.Services;
using Korvale.Tests.Engine;

namespace Korvale.Tests.Game;

[Collection("World")]
public class ServiceFlowTests
{
    /// <summary>
    /// Ends the run by handing the player's contact handler a child of the path, so no collision
    /// has to be steered. What follows the crash needs time, so callers that look at the game-over
    /// stage step about two seconds afterwards.
    /// </summary>
    private static void Crash(GameHarness g) =>
        g.Play.TempPlayer!.GetComponent<PlayerMovement>()!.OnBodyContact(g.Play.path.transform.GetChild(1).sceneObject);

    [Fact]
    public void OfflineLaunchSignsNothingInAndTheFirstOnlineGameOverSignsInAndReads()
    {
        using var g = new GameHarness(online: false);
        g.Frames(5);
        Assert.Equal(0, g.Games.SignIns);
        Assert.DoesNotContain("in start", g.Log);
        g.StartRunFromMenu();
        // The network comes up only after the launch has passed without a sign-in, which leaves
        // the game over as the event that must sign in.
        g.Network.IsReachable = true;
        // The board holds 250 and the preferences 300, so taking over the board's score blindly
        // would lower the best.
        g.Games.OwnEntry = new LeaderboardEntry("u1", "tester", 250, 3);
        g.Prefs.SetInt("highscore", 300);
        Crash(g);
        g.Seconds(2.2);
        Assert.Contains("in start", g.Log);
        Assert.Contains("Authentication successful", g.Log);
        Assert.Contains("Username: tester User ID: u1 IsUnderage: False", g.Log);
        // The board's lower score does not replace the best kept here; that best is reported.
        Assert.Equal(300, g.Prefs.GetInt("highscore", 0));
        Assert.Equal(new long[] { 300 }, g.Games.Reported);
    }

    [Fact]
    public void FailedSignInIsLoggedAndReadsNothing()
    {
        using var g = new GameHarness(online: true);
        // Set after the harness is built and still in time, because the sign-in is settled during
        // the frames stepped next.
        g.Games.SignInSucceeds = false;
        g.Frames(3);
        Assert.Contains("Authentication failed", g.Log);
        Assert.Equal(0, g.Games.Loads);
    }

    [Fact]
    public void AScoreBeyondThirtyTwoBitsIsIgnoredWithALineNotCutToItsLowBits()
    {
        using var g = new GameHarness(online: true);
        // This is 4294967296 + 5. Cut to 32 bits it would become 5 and beat the stored best of 0,
        // so a best still at 0 shows that the entry was refused.
        g.Games.OwnEntry = new LeaderboardEntry("u1", "tester", 0x1_0000_0005L, 1);
        g.Frames(3);
        Assert.Equal(0, g.Prefs.GetInt("highscore", 0));
        Assert.Contains("leaderboard: ignoring an entry with a score no run can have: 4294967301", g.Log);
    }

    [Fact]
    public void AddScoreSignsInEvenWhenSignedInAndLogsTheReport()
    {
        using var g = new GameHarness(online: true);
        g.Frames(3);
        // The online start has already signed in, so only the increase after this point belongs to
        // AddScoreToLeaderboard.
        int before = g.Games.SignIns;
        Assert.True(g.Games.IsSignedIn);
        PlayGames.instance!.AddScoreToLeaderboard(77);
        g.Frames(3);
        Assert.Equal(before + 1, g.Games.SignIns);
        Assert.Equal(new long[] { 77 }, g.Games.Reported);
        Assert.Contains("Score Added in LeaderBoard", g.Log);
        g.Games.ReportSucceeds = false;
        PlayGames.instance.AddScoreToLeaderboard(78);
        g.Frames(3);
        Assert.Contains("Failed To add Score in LeaderBoard", g.Log);
        // Reads and reports name the game's one leaderboard: 18 letters and digits.
        Assert.Matches("^[A-Za-z0-9]{18}$", Assert.Single(g.Games.Boards.Distinct()));
        // The two calls above report one score each, so a third entry has to come from a read; the
        // single distinct id therefore covers reads and reports alike.
        Assert.True(g.Games.Boards.Count >= 3);
    }

    [Fact]
    public void LeaderboardButtonOfflineOnThemeTwoShowsWindowOneWithTheCloseButtonOnly()
    {
        // Theme 2 makes leaderBoardCounter 1, and that index selects the window, its text and its
        // set of buttons.
        using var g = new GameHarness(online: false, new Dictionary<string, int> { ["themeCounter"] = 2 });
        PlayGames.instance!.ShowLeaderboard();
        var cc = g.Canvas;
        Assert.True(cc.LeaderboardWindow[1].activeSelf);
        Assert.False(cc.LeaderboardWindow[0].activeSelf);
        Assert.Equal("It Seems you are not connected to Internet", cc.popText[1].text);
        // Button 0 closes the window and button 1 starts an update, so a plain message shows only
        // the first.
        Assert.True(cc.theme2Btn[0].activeSelf);
        Assert.False(cc.theme2Btn[1].activeSelf);
        g.Click(cc.theme2Btn[0].GetComponent<Button>()!);
        Assert.False(cc.LeaderboardWindow[1].activeSelf);
    }

    [Fact]
    public void LeaderboardButtonOnlineOpensTheServiceScreenOnlyWhenSignedIn()
    {
        using var g = new GameHarness(online: true);
        g.Games.SignInSucceeds = false;
        g.Frames(3);
        PlayGames.instance!.ShowLeaderboard();
        Assert.Contains("User authentication failed", g.Log);
        Assert.Equal(0, g.Games.LeaderboardShown);
        // The flag is flipped directly while SignInSucceeds stays false, so the screen opens
        // because of the signed-in state and not through a new sign-in.
        g.Games.IsSignedIn = true;
        PlayGames.instance.ShowLeaderboard();
        Assert.Equal(1, g.Games.LeaderboardShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LeaderboardButtonOnlineButSignedOutSaysSoInTheMessageWindow(int theme)
    {
        using var g = new GameHarness(online: true, new Dictionary<string, int> { ["themeCounter"] = theme });
        g.Games.SignInSucceeds = false;
        g.Frames(3);
        var cc = g.Canvas;
        // Read from the controller rather than computed: theme 1 gives window 0, theme 2 gives
        // window 1.
        int window = cc.leaderBoardCounter;
        PlayGames.instance!.ShowLeaderboard();
        Assert.Contains("User authentication failed", g.Log);
        Assert.Equal(0, g.Games.LeaderboardShown);
        Assert.True(cc.LeaderboardWindow[window].activeSelf);
        Assert.Contains("signed in", cc.popText[window].text, StringComparison.Ordinal);
        var buttons = window == 0 ? cc.theme1Btn : cc.theme2Btn;
        Assert.True(buttons[0].activeSelf);
        Assert.False(buttons[1].activeSelf);
        g.Click(buttons[0].GetComponent<Button>()!);
        Assert.False(cc.LeaderboardWindow[window].activeSelf);
    }

    [Fact]
    public void AdloadedFollowsTheAdvertisingReports()
    {
        using var g = new GameHarness(online: true);
        Assert.Contains("isInternetWorking:- True", g.Log);
        Assert.Contains("Loading Ad: korvale-rewarded", g.Log);
        var ad = RewardedAd.instance!;
        // The test plays the ad service by calling the listener methods itself; each report must
        // be stored in "adloaded" at once, as no frame is stepped.
        ad.OnAdLoaded("korvale-rewarded");
        Assert.Equal(1, g.Prefs.GetInt("adloaded", -1));
        ad.OnAdFailedToLoad("korvale-rewarded", AdsLoadError.NoFill, "none");
        Assert.Equal(0, g.Prefs.GetInt("adloaded", -1));
        Assert.Contains("Error loading Ad Unit korvale-rewarded: NoFill - none", g.Log);
        // Raises the flag to 1 again, since otherwise the 0 left by the failed load would hide a
        // show failure that clears nothing.
        ad.OnAdLoaded("korvale-rewarded");
        ad.OnAdShowFailure("korvale-rewarded", AdsShowError.NotReady, "later");
        Assert.Equal(0, g.Prefs.GetInt("adloaded", -1));
        Assert.Contains("Error showing Ad Unit korvale-rewarded: NotReady - later", g.Log);
    }

    [Fact]
    public void OfflineTheRewardedAdRequestsNothingAndKeepsTheStoredFlag()
    {
        // With no load requested, no report can arrive to change the flag, so the 1 from an
        // earlier session has to survive the launch.
        using var g = new GameHarness(online: false, new Dictionary<string, int> { ["adloaded"] = 1 });
        Assert.Contains("isInternetWorking:- False", g.Log);
        Assert.Empty(g.Ads.Loads);
        Assert.Equal(1, g.Prefs.GetInt("adloaded", -1));
    }

    [Fact]
    public void AppActivationIsReportedOncePerStart()
    {
        using var g = new GameHarness();
        Assert.Equal(1, g.AppEvents.Activations);
        g.Frames(1);
        Assert.NotNull(g.Ads.InitListener);
        // Both outcomes are sent to the same listener by hand; they are told apart only by the
        // line each one logs.
        g.Ads.InitListener!.OnInitializationComplete();
        Assert.Contains("TestAds initialization complete.", g.Log);
        g.Ads.InitListener.OnInitializationFailed(AdsInitializationError.InternalError, "boom");
        Assert.Contains("TestAds Initialization Failed: InternalError - boom", g.Log);
    }

    /// <summary>
    /// "1.10" is read as the number 1.1, which is below 1.9, so an update is offered; compared part
    /// by part, 10 would beat 9 and none would be. A published 0 stands for a config without the
    /// key, and then nothing is offered.
    /// </summary>
    [Theory]
    [InlineData("1.3", 1.4f, true)]
    [InlineData("1.4", 1.4f, false)]
    [InlineData("1.10", 1.9f, true)]
    [InlineData("1.0", 0f, false)]
    public void VersionCheckComparesSingleDecimalNumbers(string installed, float published, bool offered)
    {
        using var g = new GameHarness(online: true);
        g.Device.AppVersion = installed;
        if (published > 0)
        {
            g.Config.Values["ApkVersion"] = published;
        }
        // Opened beforehand so that the cases without an offer prove something: the check has to
        // close the window, not merely leave it shut.
        g.Canvas.LeaderboardWindow[0].SetActive(true);
        // Completing the fetch runs the subscribed check immediately, which is why the installed
        // version and the published value must be set before it.
        g.Config.Complete();
        var cc = g.Canvas;
        Assert.Equal(offered, cc.LeaderboardWindow[0].activeSelf);
        if (offered)
        {
            Assert.Equal("Update available", cc.popText[0].text);
            Assert.True(cc.theme1Btn[1].activeSelf);
            Assert.False(cc.theme1Btn[0].activeSelf);
            // Pressing the update button must open the store page exactly once, through the fake
            // device that records addresses.
            g.Click(cc.theme1Btn[1].GetComponent<Button>()!);
            Assert.Equal(new[] { "market://details?id=com.korvale.game" }, g.Device.OpenedUrls);
            Assert.Contains("Function for update called", g.Log);
        }
    }

    [Theory]
    [InlineData("1.2.3")]
    [InlineData("one")]
    public void AnInstalledVersionThatIsNotOneNumberShowsAndHidesNothing(string installed)
    {
        using var g = new GameHarness(online: true);
        g.Device.AppVersion = installed;
        g.Config.Values["ApkVersion"] = 9f;
        // An open window with empty text tells three outcomes apart: an offer would fill in the
        // text, "up to date" would close the window, and an unreadable version does neither.
        g.Canvas.LeaderboardWindow[0].SetActive(true);
        g.Config.Complete();
        Assert.True(g.Canvas.LeaderboardWindow[0].activeSelf);
        Assert.Equal("", g.Canvas.popText[0].text);
    }

    [Fact]
    public void VersionCheckOfflineDoesNothingAndUnsubscribesWhenDisabled()
    {
        using var g = new GameHarness(online: false);
        // 9 is far above the installed version, so only being offline can hold the offer back.
        g.Config.Values["ApkVersion"] = 9f;
        g.Config.Complete();
        Assert.False(g.Canvas.LeaderboardWindow[0].activeSelf);
        Assert.Equal(1, g.Config.Subscribers);
        // The check subscribes even when offline, so switching its object off must drop the
        // subscription; otherwise a later fetch would still call into a disabled component.
        g.World.FindObject("Services")!.SetActive(false);
        Assert.Equal(0, g.Config.Subscribers);
    }

    /// <summary>
    /// A failed request stops the flow silently: nothing is launched and no error 2 line appears. A
    /// failed launch is logged with its number.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 0, null)]
    [InlineData(0, 2, "error 2")]
    public void ReviewWaitsHalfASecondThenRequestsAndLaunches(int requestError, int launchError, string? line)
    {
        using var g = new GameHarness();
        g.Review.RequestError = requestError;
        g.Review.LaunchError = launchError;
        appreview.instance!.StartReview();
        Assert.Contains("Review Called", g.Log);
        // At 60 frames a second, 29 frames are about 0.48 s, still short of the wait; the 30th
        // reaches 0.5 s and the request goes out.
        g.Frames(29);
        Assert.Empty(g.Review.Requests);
        g.Frames(1);
        Assert.Single(g.Review.Requests);
        // The fake request stays pending until the test marks it done, and the flow notices that
        // on the next frame.
        g.Review.Requests[0].IsDone = true;
        g.Frames(1);
        Assert.Equal(requestError == 0 ? 1 : 0, g.Review.Launches.Count);
        if (requestError == 0)
        {
            g.Review.Launches[0].IsDone = true;
            g.Frames(2);
        }
        if (line == null)
        {
            Assert.DoesNotContain("error 2", g.Log);
        }
        else
        {
            Assert.Contains(line, g.Log);
        }
    }

    [Fact]
    public void ShareCapturesTheBoardWritesOneFileAndQuotesTheBestLabel()
    {
        using var g = new GameHarness();
        g.StartRunFromMenu();
        Crash(g);
        g.Seconds(2.1);
        var goc = GameOverController.instance!;
        // A value typed straight into the label shows that the message quotes the label, not the
        // stored best.
        goc.best.text = "1500";
        var share = g.World.FindObject("Share")!.GetComponent<Button>()!;
        g.Click(share);
        // A second click must send a second request but reuse the same path, so one file remains
        // and shared images do not pile up in the cache.
        g.Click(share);
        Assert.Equal(2, g.Share.Requests.Count);
        var r = g.Share.Requests[^1];
        Assert.Equal("My HighScore on Korvale is 1500 can you beat me ?", r.Text);
        Assert.Equal("https://korvale.example/store/apps/details?id=com.korvale.game", r.Url);
        Assert.Equal(Path.Combine("/cache", "shared img.png"), r.FilePath);
        Assert.Null(r.MimeType);
        Assert.Single(g.Share.Files);
        r.Callback!(ShareResult.Shared, "Save to Pictures");
        Assert.Contains("Share result: Shared, selected app: Save to Pictures, package name: com.korvale.game", g.Log);
        var (min, max) = goc.targetRect.OutputCorners();
        // The image covers the target rectangle's corners on the output, with fractions of a pixel
        // cut off.
        Assert.Equal((int)(max.X - min.X), g.Share.Encoded[^1].width);
        Assert.Equal((int)(max.Y - min.Y), g.Share.Encoded[^1].height);
    }

    [Fact]
    public void AFailedWriteSharesNothing()
    {
        using var g = new GameHarness();
        g.StartRunFromMenu();
        Crash(g);
        g.Seconds(2.1);
        // Switched on after the game-over stage is up, so it affects just the write caused by the
        // click. The request comes after the write, so a failure there must leave Requests empty
        // and a line in the log.
        g.Share.WriteFails = true;
        g.Click(g.World.FindObject("Share")!.GetComponent<Button>()!);
        Assert.Empty(g.Share.Requests);
        Assert.Contains(g.Log, l => l.StartsWith("share image not written", StringComparison.Ordinal));
    }

    [Fact]
    public void CaptureTruncatesTheRectangleToWholePixels()
    {
        var world = new World(720, 1280);
        // The last two arguments are a size, not a far corner: 600.7 by 300.2 becomes 600 by 300,
        // whereas corners would give about 590 by 279.
        var img = world.Capture.ReadPixels(10.5f, 20.9f, 600.7f, 300.2f);
        Assert.Equal(600, img.width);
        Assert.Equal(300, img.height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IntroHandsOverToTheGameExactlyOnce(bool clipMissing)
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        // Starts at 4 so that the 0 read at the end can only come from the intro resetting it.
        var prefs = new MemoryPreferenceStore(new Dictionary<string, int> { ["heartCollected"] = 4 });
        world.Services.Register<PreferenceStore>(prefs);
        var log = new List<string>();
        world.Log.AddSink(log.Add);
        int games = 0;
        world.RegisterScene(KorvaleGame.IntroScene, s =>
        {
            IntroSceneBuilder.Build(s);
            if (clipMissing)
            {
                // Taken away after the scene is built but before it plays, to reach the path where
                // the intro has nothing to show.
                s.Roots.Single(o => o.name == "Intro").GetComponent<VideoPlayer>()!.clip = null;
            }
        });
        // Counts entries instead of building the game scene, so the hand-over is tested alone.
        world.RegisterScene(KorvaleGame.GameScene, _ => games++);
        world.StartScene(KorvaleGame.IntroScene);
        int frames = 0;
        // The cap of 400 frames turns an intro that never ends into a failed assertion instead of
        // an endless loop.
        while (games == 0 && frames < 400)
        {
            world.Step(1f / 60f);
            frames++;
        }
        Assert.Equal(1, games);
        Assert.Equal(0, prefs.GetInt("heartCollected", -1));
        if (clipMissing)
        {
            Assert.True(frames <= 3, $"took {frames} frames");
            Assert.Contains(log, l => l.StartsWith("intro clip failed", StringComparison.Ordinal));
        }
        else
        {
            // About 150 steps of 1/60 s, so a working clip holds the scene for 2.5 s, while a
            // missing one gives way within three frames.
            Assert.InRange(frames, 150, 152);
        }
        // More than another full intro length passes here, so a late second hand-over would raise
        // the count to 2.
        world.Frames(200);
        Assert.Equal(1, games);
        world.Shutdown();
    }
}
