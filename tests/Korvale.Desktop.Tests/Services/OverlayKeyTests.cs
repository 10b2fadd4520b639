/*
 * Opens each overlay in a test world and sends it the Confirm shortcut, checking first which
 * button the lookup finds and then what pressing it did. Outcomes arrive through the overlay's own
 * events or callbacks, which write into one string. Frames are stepped after opening and after
 * pressing, so that the overlay can take its place and the press can run its course.
 */
using Korvale.Desktop.Services.Advertising;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Services.Review;
using Korvale.Desktop.Services.Share;
using Korvale.Platform;
using Korvale.UI;

namespace Korvale.Desktop.Tests.Services;

/// <summary>Space and Enter on the overlays the desktop services draw: each presses the overlay's
/// main button, as a tap on its centre, and never a button of the game hidden beneath.</summary>
public sealed class OverlayKeyTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("review prompt", "Not Now", "closed, no rating")]
    [InlineData("share sheet", "Copy Text", "copied I scored 12 in Korvale")]
    [InlineData("leaderboard", "Close", "closed")]
    public void Confirm_presses_the_overlays_main_button(string overlay, string button, string outcome)
    {
        // Stays null if the press reaches nothing, which fails the comparison with the expected
        // outcome.
        string? happened = null;
        IDismissibleOverlay open;
        switch (overlay)
        {
            case "review prompt":
                var prompt = ReviewPrompt.Open(_w.World);
                // A rating of 0 stands for closing without choosing one, which is what Not Now
                // must give.
                prompt.Closed += rating => happened = rating == 0 ? "closed, no rating" : $"rated {rating}";
                open = prompt;
                break;
            case "share sheet":
                // The last argument receives the copied text, so the test sees it without using a
                // real clipboard.
                var sheet = new DesktopShareSheet(_w.World, new UrlOpener(_w.World.Post, null, 5000), () => _w.In("pictures"),
                    text => happened = "copied " + text);
                sheet.Share(new ShareRequest().SetText("I scored 12 in Korvale"));
                open = sheet.OpenSheet!;
                break;
            default:
                var board = LeaderboardScreen.Open(_w.World, LeaderboardPage.Empty, null);
                board.Closed += () => happened = "closed";
                open = board;
                break;
        }
        _w.Frames(1);

        Assert.Equal(button, KeyShortcuts.Find(_w.World, ShortcutKey.Confirm)?.sceneObject.name);
        Assert.True(KeyShortcuts.Press(_w.World, ShortcutKey.Confirm));
        _w.Frames(2);
        Assert.Equal(outcome, happened);
        // The sheet stays while it says what came of the choice.
        Assert.Equal(overlay == "share sheet", open.IsOpen);
        // The cast gives null for the other two overlays, matching the null expected of them.
        Assert.Equal(overlay == "share sheet" ? "Copied" : null, (open as ShareSheetView)?.Toast);
    }

    [Fact]
    public void The_reward_clip_takes_no_key_that_would_give_up_the_revive()
    {
        var clip = RewardClip.Open(_w.World, "korvale-rewarded", testMode: false, new AdRecorder(_w.World));
        // Half a second past the skip limit, so the clip can already be skipped. Without that,
        // finding no button for Confirm could merely mean that skipping was not yet offered.
        _w.Seconds(DesktopAdvertising.SkipAfterSeconds + 0.5);
        Assert.True(clip.CanSkip);
        Assert.Null(KeyShortcuts.Find(_w.World, ShortcutKey.Confirm));
        Assert.False(KeyShortcuts.Press(_w.World, ShortcutKey.Confirm));
        _w.Frames(2);
        // Still open after two frames: the refused key did not close the clip late either.
        Assert.True(clip.IsOpen);
    }
}
