using System.Numerics;
using Korvale.Engine;
using Korvale.Recording;
using Korvale.Run;
using Korvale.Tests.Game;

namespace Korvale.Tests.Recording;

/// <summary>A service's overlay stands over a run that has not gone live, the player's finger on
/// it, and closes: the run must replay whatever the finger did on the overlay.</summary>
[Collection("World")]
public sealed class OverlayReplayTests
{
    public enum Closing
    {
        /// <summary>The finger taps the backdrop: the tap closes the overlay, and the same
        /// touch's end, no longer over a widget, makes the run live in that frame.</summary>
        TapOnItsBackdrop,

        /// <summary>The overlay closes by itself (a clip that ended) while the finger that
        /// touched its picture is down: that finger pressed nothing and steers from then on.</summary>
        ByItselfUnderAFingerOnItsPicture,

        /// <summary>The same while the finger holds the press it began on the backdrop: that
        /// press lasts until the finger lifts, and the finger does not steer.</summary>
        ByItselfUnderAFingerOnItsButton,
    }

    [Theory]
    [InlineData(Closing.TapOnItsBackdrop)]
    [InlineData(Closing.ByItselfUnderAFingerOnItsPicture)]
    [InlineData(Closing.ByItselfUnderAFingerOnItsButton)]
    public void A_run_under_an_overlay_that_closes_replays(Closing closing)
    {
        var verdict = ReplayTests.Replay(Record(closing));

        Assert.True(verdict.Matches, $"parts at frame {verdict.PartsAtFrame}: {verdict.Difference}");
    }

    private static RunRecording Record(Closing closing)
    {
        using var h = new GameHarness(seed: 21);
        var recorder = h.World.Services.Get<RunRecorder>();
        h.StartRunFromMenu();
        var overlay = TestOverlay.Open(h.World);
        h.Frames(3);
        var player = h.ScreenOf(h.Play.TempPlayer!.transform.position);
        Assert.Same(overlay.Backdrop, h.World.Ui.ButtonAt(player));
        var on = closing == Closing.ByItselfUnderAFingerOnItsPicture ? GameHarness.CentreOf(overlay.Picture.rectTransform) : player;
        h.Finger(PointerEventKind.Down, on);
        h.Frames(2);
        bool steered = false;
        if (closing == Closing.TapOnItsBackdrop)
        {
            h.Finger(PointerEventKind.Up, on);
            h.Frames(1);
            Assert.True(PlayerMovement.touchStart, "the tap that closed the overlay did not make the run live");
        }
        else
        {
            overlay.Close();
            h.Frames(2);
            for (int i = 1; i <= 10; i++)
            {
                h.Finger(PointerEventKind.Move, Vector2.Lerp(on, player, i / 10f));
                h.Frames(1);
                steered |= PlayerMovement.touchStart || PlayerMovement.playerDie;
            }
            h.Finger(PointerEventKind.Up, player);
            h.Frames(1);
        }
        Assert.False(overlay.IsOpen);
        Assert.True(PlayerMovement.touchStart || PlayerMovement.playerDie, "the run did not go live");
        // On the overlay's button the finger steers only once it has lifted.
        Assert.Equal(closing == Closing.ByItselfUnderAFingerOnItsPicture, steered);
        Assert.True(h.Until(() => recorder.Last != null), "the run did not end");
        return recorder.Last!;
    }
}
