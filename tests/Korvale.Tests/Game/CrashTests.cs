/*
 * Checks what follows a crash: the rewarded-ad offer, the game over, the revive and the request
 * for a review. CrashAt places the player and calls its contact handler, so a test needs no
 * physics to crash. Without an ad ready, or offline, the run goes to the game over and two seconds
 * later to its screen; otherwise the offer opens and waits for yes or back. After yes, the test
 * plays the ad network by calling the show listener, and the revived run then waits for a new
 * touch.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class CrashTests
{
    /// <summary>
    /// Pieces are found by their place among the path's children, so the path must still be
    /// standing; it is emptied when the game-over screen comes up.
    /// </summary>
    private static SceneObject Piece(GameHarness h, int i) => h.Play.path.transform.GetChild(i).sceneObject;

    /// <summary>
    /// The height is set before the contact because a revive picks its standing place from the
    /// height of the crash.
    /// </summary>
    private static void CrashAt(GameHarness h, float y, int piece = 3)
    {
        var player = h.Play.TempPlayer!;
        player.transform.position = new Vector3(player.transform.position.X, y, 0);
        player.GetComponent<PlayerMovement>()!.OnBodyContact(Piece(h, piece));
    }

    /// <summary>
    /// Each row leaves out one of the two conditions for an offer: a connection, and the stored
    /// adloaded flag at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void WithoutAnAdReadyTheCrashGoesStraightToTheGameOver(bool online, int adloaded)
    {
        using var h = new GameHarness(online, new Dictionary<string, int> { ["adloaded"] = adloaded });
        h.StartRunFromMenu();
        h.TouchPlayer();
        CrashAt(h, -1f);
        Assert.False(h.Play.AdWindow.activeSelf);
        Assert.True(h.Play.gameOver.activeSelf);
        Assert.Equal(new[] { 300 }, h.Device.Vibrations);

        var overScreen = h.Canvas._allScreens[3]._screen;
        // The switch comes on frame 120, two seconds at 60 frames a second, so frame 119 must
        // still show the old screen.
        h.Frames(119);
        Assert.True(h.Play.gameOver.activeSelf);
        Assert.False(overScreen.enabled);
        h.Frames(1);
        Assert.False(h.Play.gameOver.activeSelf);
        Assert.True(overScreen.enabled);
        Assert.False(h.Canvas._allScreens[2]._screen.enabled);
        Assert.Equal(0, h.Play.path.transform.childCount);
        Assert.True(h.Play.TempPlayer!.IsDestroyed);
        Assert.False(h.Play.bg.activeSelf);
    }

    [Fact]
    public void OnlineWithAnAdReadyTheOfferOpensAndTheDeviceVibrates()
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        CrashAt(h, 1f);
        Assert.True(h.Play.AdWindow.activeSelf);
        Assert.False(h.Play.gameOver.activeSelf);
        // A second handler here would ask for the ad twice on one click.
        Assert.Equal(1, h.Play.yesButtonAd.onClick.Count);
        Assert.Equal(new[] { 300 }, h.Device.Vibrations);
    }

    [Fact]
    public void BackOnTheOfferDeclinesItLikeNoThanks()
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        CrashAt(h, 1f);
        Assert.True(h.Play.AdWindow.activeSelf);
        // Back is queued as input and acts on the next frame. The menu screen is checked at the
        // end because back must decline the offer without also leaving for the menu.
        h.World.Input.PushBack();
        h.Frames(1);
        Assert.False(h.Play.AdWindow.activeSelf);
        Assert.True(h.Play.gameOver.activeSelf);
        Assert.Empty(h.Ads.Shows);
        h.Seconds(2.1);
        Assert.True(h.Canvas._allScreens[3]._screen.enabled);
        Assert.False(h.Canvas._allScreens[0]._screen.enabled);
    }

    /// <summary>
    /// The first contact wins: its piece is the one remembered for the revive, and the second adds
    /// no handler, vibration or ad show.
    /// </summary>
    [Fact]
    public void TwoContactsInOneStepEndTheRunOnce()
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        var pm = h.Play.TempPlayer!.GetComponent<PlayerMovement>()!;
        pm.OnBodyContact(Piece(h, 1));
        pm.OnBodyContact(Piece(h, 2));
        Assert.Equal(1, h.Play.yesButtonAd.onClick.Count);
        Assert.Same(Piece(h, 1), pm.tempCollisionPlatform);
        Assert.Single(h.Device.Vibrations);
        h.Click(h.Play.yesButtonAd);
        Assert.Single(h.Ads.Shows);
    }

    [Fact]
    public void DecliningAnOfferLeavesOneHandlerSoTheNextOfferAsksForOneShow()
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        CrashAt(h, 1f);
        h.Ads.ShowListener?.OnAdShowFailure("x", AdsShowError.NotReady, "");
        // The flag is set again so that the crash of the next run opens an offer too.
        h.Prefs.SetInt("adloaded", 1);
        h.Play.OnGameOver();
        h.Seconds(2.1);
        h.Click(GameOverButton(h, "Replay"));
        Assert.True(h.Until(() => h.Play.TempPlayer is { IsDestroyed: false }));
        h.TouchPlayer();
        CrashAt(h, 1f);
        h.Click(h.Play.yesButtonAd);
        // A handler left over from the declined offer would make this two shows.
        Assert.Single(h.Ads.Shows);
    }

    private static Button GameOverButton(GameHarness h, string name) =>
        h.World.FindObject(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The counter rises once per finished run. Run 2 crashes twice with a revive between, yet
    /// counts as one, so the request falls on run 5 and is not repeated on run 6.
    /// </summary>
    [Fact]
    public void TheFifthGameOverAsksForAReviewAndRevivesDoNotCount()
    {
        using var h = new GameHarness(online: true);
        h.StartRunFromMenu();
        for (int run = 1; run <= 6; run++)
        {
            h.TouchPlayer();
            if (run == 2)
            {
                h.Prefs.SetInt("adloaded", 1);
                CrashAt(h, 1f);
                h.Click(h.Play.yesButtonAd);
                h.Ads.ShowListener!.OnAdShowComplete("x", AdsShowCompletionState.SKIPPED);
                h.Frames(3);
                // The flag goes back to 0 so that the second crash of this run leads to the game
                // over and not to another offer.
                h.Prefs.SetInt("adloaded", 0);
                h.TouchPlayer();
            }
            CrashAt(h, -1f);
            h.Seconds(2.1);
            Assert.Equal(run, GamePlay.reviewCount);
            // The request is made some time after the count goes up, so it is looked for only
            // after this further wait.
            h.Seconds(0.6);
            Assert.Equal(run >= 5 ? 1 : 0, h.Review.Requests.Count);
            h.Click(GameOverButton(h, "Replay"));
            Assert.True(h.Until(() => h.Play.TempPlayer is { IsDestroyed: false }));
        }
        Assert.Single(h.Log, l => l == "Review Called");
    }

    /// <summary>
    /// A crash above height 0 puts the new player at child 2 of the touched piece. At 0 or below it
    /// is child 1, so 0 itself belongs to the lower side.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2)]
    [InlineData(0.0f, 1)]
    [InlineData(-2.0f, 1)]
    public void ReviveStandsTheNewPlayerOnTheTouchedPieceAndKeepsThePath(float crashY, int child)
    {
        using var h = new GameHarness(online: true, new Dictionary<string, int> { ["adloaded"] = 1 });
        h.StartRunFromMenu();
        h.TouchPlayer();
        var ghost = h.Play.TempPlayer!.GetComponent<Body>()!;
        ghost.enabled = false;
        h.Frames(90);
        var gp = h.Play;
        // The path's place, pool and height are noted before the crash, because a revive must
        // carry on with the same path and not build a new one.
        var pathAt = gp.path.transform.position;
        int pool = gp.random;
        float height = gp.currentYPos;
        var touched = Piece(h, 4);
        var old = gp.TempPlayer!;
        h.Play.TempPlayer!.transform.position = new Vector3(0, crashY, 0);
        old.GetComponent<PlayerMovement>()!.OnBodyContact(touched);
        int scoreAtCrash = h.Clock.myScore;
        float clockAtCrash = h.Clock.elapsedTime;
        h.Click(gp.yesButtonAd);
        h.Seconds(1); // the clip plays
        h.Ads.ShowListener!.OnAdShowComplete("korvale-rewarded", AdsShowCompletionState.COMPLETED);
        // The listener only marks the revive as pending; the new player is looked for after the
        // next frame.
        Assert.True(gp.isWaiting);
        h.Frames(1);

        var fresh = gp.TempPlayer!;
        Assert.NotSame(old, fresh);
        Assert.True(old.IsDestroyed);
        var expected = touched.transform.GetChild(child).position;
        Assert.Equal(expected.X, fresh.transform.position.X, 4);
        Assert.Equal(expected.Y, fresh.transform.position.Y, 4);
        Assert.Equal(pathAt, gp.path.transform.position);
        Assert.Equal(pool, gp.random);
        Assert.Equal(height, gp.currentYPos);
        Assert.Equal(0f, gp.bg.transform.position.Y);
        Assert.True(gp.TapToPlay.activeSelf);
        Assert.Contains("fun called", h.Log);
        Assert.Equal(2, h.Ads.Loads.Count);

        h.TouchPlayer();
        Assert.False(gp.TapToPlay.activeSelf);
        Assert.True(PlayerMovement.touchStart);
        fresh.GetComponent<Body>()!.enabled = false;
        h.Frames(60);
        Assert.True(h.Clock.elapsedTime > clockAtCrash + 0.9f);
        // One second is worth ten points, with one either way for where the crash and the touch
        // fall within a tenth.
        Assert.InRange(h.Clock.myScore, scoreAtCrash + 9, scoreAtCrash + 11);
    }
}
