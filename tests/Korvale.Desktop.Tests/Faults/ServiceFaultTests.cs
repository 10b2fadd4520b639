/*
 * Makes the rewarded clip or the network fail and checks which branch the game takes after a
 * crash. The first test plays whole demo sessions and judges them by report and log. The other two
 * drive a FaultGame with an automatic pilot, so that they can watch the offer window and change
 * the network in the middle of a run. In those, the pilot is the player: it is switched off when
 * the test has to make the choice and on again to show that play continues.
 */
using Korvale.Demo;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scoring;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// The advertising service failing to load or to show its clip, and the network going away in
/// the middle of a run: the game takes the branch it takes without them, logs it, and plays on.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class ServiceFaultTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A failed load means that no clip is ready, while a failed show comes after a clip was
    /// loaded. Both must end with no revive, but each has its own log line.
    /// </summary>
    [Theory]
    [InlineData("fail-load", "Error loading Ad Unit korvale-rewarded: NoFill - no clip to serve (ads mode fail-load)")]
    [InlineData("fail-show", "Error showing Ad Unit korvale-rewarded: InternalError - the clip could not be played (ads mode fail-show)")]
    public void Without_a_playable_clip_no_crash_is_revived_and_the_sessions_go_on(string mode, string line)
    {
        var run = DemoRun.Play(_dir.File("data"), _dir.Path, 300, "--online", "--ads", mode);

        Assert.True(run.ExitCode == 0 && run.Report.Errors == 0, run.Describe());
        Assert.Equal(0, run.Report.Revives);
        Assert.True(run.Report.Runs >= 2 && run.Report.GameOvers >= 1, run.Describe());
        // One crash may lack its game over because the session can end between the two: 5 crashes
        // need at least 4 game overs.
        Assert.True(run.Report.GameOvers >= run.Report.Crashes - 1, $"a crash did not lead to its game over: {run.Describe()}");
        Assert.Contains(line, run.Lines);
        Assert.Empty(run.With("Rewarded Ad Completed"));
    }

    [Fact]
    public void A_show_that_fails_leaves_the_offer_open_and_says_so()
    {
        using var game = new FaultGame(services: o => o with { Ads = DesktopAdsMode.FailShow });
        // A chance of 1.0 makes the pilot accept every offer, so a show is sure to be asked for
        // once an offer appears.
        var pilot = game.Fly(PilotSkill.Good with { AcceptOfferChance = 1.0 });

        Assert.True(game.Until(() => game.Lines("Error showing Ad Unit").Length > 0, gameSeconds: 600), "no show was asked for");

        Assert.Equal("Error showing Ad Unit korvale-rewarded: InternalError - the clip could not be played (ads mode fail-show)",
            game.Lines("Error showing Ad Unit")[0]);
        Assert.True(game.Play.AdWindow.activeInHierarchy, "the offer closed after its show failed");
        Assert.True(PlayerMovement.playerDie);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Prefs.GetInt(PreferenceKeys.adloaded, -1));

        // The offer waits for the player, who gives up on it: the game over follows and the next run starts.
        pilot.enabled = false;
        // With the pilot off nobody answers the offer, so after 300 frames it must still be open.
        game.Frames(300);
        Assert.True(game.Play.AdWindow.activeInHierarchy, "the offer closed by itself");
        Press(game, ButtonUnder(game.Play.AdWindow, "No"));
        Assert.True(game.Until(() => game.GameOverShown, gameSeconds: 5), "declining the failed offer did not end the run");
        // Taken before the pilot returns, so that a new run is needed to pass.
        int runs = pilot.RunsStarted;
        pilot.enabled = true;
        Assert.True(game.Until(() => pilot.RunsStarted > runs && FaultGame.RunIsLive, gameSeconds: 30));
    }

    [Fact]
    public void The_network_dropping_during_a_run_sends_the_next_crash_down_the_offline_branch()
    {
        using var game = new FaultGame(online: true);
        game.Fly();
        // Waits until an ad is loaded, so the missing offer later is due to the network and not to
        // a clip that was not ready.
        Assert.True(game.Until(() => game.Lines("Ad Loaded").Length > 0 && FaultGame.RunIsLive, gameSeconds: 60));
        int linesBefore = game.Log.Length;

        game.Network.Set(false);
        bool offered = false;
        // The offer is watched on each poll up to the game over, since one that opened and closed
        // again would be missed by a single look at the end.
        Assert.True(game.Until(() =>
        {
            offered |= game.Play.AdWindow.activeInHierarchy;
            return game.GameOverShown;
        }, gameSeconds: 600), "the run never ended");

        Assert.False(offered, "a revive was offered with the network gone");
        // Just the lines written since shortly before the network went, so the earlier sign-in
        // does not disturb the checks.
        var after = game.Log[linesBefore..];
        Assert.Contains("internet not working from game over", after);
        string stored = Assert.Single(after, l => l.StartsWith("highscore stored on this device:- ", StringComparison.Ordinal));
        // The number is what follows the prefix: "highscore stored on this device:- 57" gives 57.
        int best = int.Parse(stored["highscore stored on this device:- ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(best > 0);
        // A second store reads the file afresh, so this compares what was saved on disk and not
        // the value the game holds in memory.
        var onDisk = new FilePreferenceStore(Path.Combine(game.Folder, "prefs.txt"), _ => { });
        Assert.Equal(best, onDisk.GetInt(PreferenceKeys.highscore, 0));
        Assert.DoesNotContain(after, l => l.Contains("Authentication", StringComparison.Ordinal));

        game.Network.Set(true);
        Assert.True(game.Until(() => FaultGame.RunIsLive, gameSeconds: 30), "no run after the game over");
        // Lines searches the whole log, so a single success from before the drop is not enough; a
        // second is required.
        Assert.True(game.Until(() => game.Lines("Authentication successful").Length > 1, gameSeconds: 1200), "no sign-in once the network was back");
    }

    /// <summary>
    /// Throws with both names when the object is missing or has no Button, which is clearer than a
    /// null reference later.
    /// </summary>
    private static Button ButtonUnder(SceneObject root, string name) =>
        Korvale.Desktop.Tests.Services.ServiceWorld.Find(root, name)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"no button {name} under {root.name}");

    /// <summary>
    /// Down and up go to the button's centre with a frame between them, so the game sees a press
    /// and then a release.
    /// </summary>
    private static void Press(FaultGame game, Button b)
    {
        var (min, max) = b.rectTransform.OutputCorners();
        var at = (min + max) / 2f;
        game.World.Input.Push(new PointerEvent(0, PointerEventKind.Down, at));
        game.Frames(1);
        game.World.Input.Push(new PointerEvent(0, PointerEventKind.Up, at));
        game.Frames(1);
    }
}
