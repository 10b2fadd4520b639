/*
 * Drives the desktop's rewarded ads through load, show, skip and failure, on a world whose time
 * moves only when a test steps it. The ad service reports to an AdRecorder, which lists the
 * callbacks as short texts with the time of each, and the tests compare that list in order. A show
 * needs a finished load before it and uses that load up. Callbacks come on a later frame than the
 * call that caused them, which is why lists are checked both before and after a step.
 */
using System.Numerics;
using Korvale.Desktop.Services;
using Korvale.Desktop.Services.Advertising;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Services;

public sealed class DesktopAdvertisingTests : IDisposable
{
    private const string Unit = "korvale-rewarded";
    private readonly ServiceWorld _w = new();
    private readonly AdRecorder _rec;

    /// <summary>
    /// Made in the constructor because a field initialiser cannot read _w, another instance field.
    /// </summary>
    public DesktopAdvertisingTests() => _rec = new AdRecorder(_w.World);

    public void Dispose() => _w.Dispose();

    private DesktopAdvertising Ads(DesktopAdsMode mode = DesktopAdsMode.Normal) =>
        new(_w.World, ServiceClock.Create(_w.World), mode);

    /// <summary>
    /// Brings a service to the point where one clip is ready, checking the two events on the way.
    /// Events and Times are cleared together, since tests read both by the same index and expect
    /// their own first event at 0.
    /// </summary>
    private DesktopAdvertising Loaded(bool testMode = true)
    {
        var ads = Ads();
        ads.Initialize("korvale-house-android", testMode, _rec);
        ads.Load(Unit, _rec);
        // The extra 0.05 carries the clock past the delay, because a load can only finish on a
        // frame.
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        Assert.Equal(["init complete", "loaded " + Unit], _rec.Events);
        _rec.Events.Clear();
        _rec.Times.Clear();
        return ads;
    }

    [Fact]
    public void InitialisingCompletesOnTheNextFrameAndALoadAfterTheDelay()
    {
        var ads = Ads();
        ads.Initialize("korvale-house-android", true, _rec);
        ads.Load(Unit, _rec);
        Assert.Empty(_rec.Events);
        _w.Frames(1);
        Assert.Equal(["init complete"], _rec.Events);
        Assert.Equal("Korvale Ads", ads.Name);
        // One frame and LoadSeconds - 0.1 have now passed, still short of the delay; the 0.2 that
        // follows crosses it.
        _w.Seconds(DesktopAdvertising.LoadSeconds - 0.1);
        Assert.False(ads.IsReady(Unit));
        _w.Seconds(0.2);
        Assert.Equal(["init complete", "loaded " + Unit], _rec.Events);
        // The load was asked for before any frame ran, so the recorded time can be compared with
        // the delay itself. It may be late by up to one frame, and 1e-6 allows for rounding.
        Assert.InRange(_rec.Times[1], DesktopAdvertising.LoadSeconds, DesktopAdvertising.LoadSeconds + ServiceWorld.Dt + 1e-6);
        Assert.True(ads.IsReady(Unit));
    }

    [Fact]
    public void AShowStartsOnTheNextFrameAndCompletesAfterFiveSecondsThenTheClipIsUsed()
    {
        var ads = Loaded();
        // Loading has already moved the clock, so the clip's length is measured from here and not
        // from zero.
        double shown = _w.World.Time.time;
        ads.Show(Unit, _rec);
        Assert.Empty(_rec.Events);
        var clip = Assert.Single(_w.RootsWith<RewardClip>());
        Assert.True(clip.IsOpen);
        Assert.Same(clip, ads.Playing);
        Assert.False(ads.IsReady(Unit));
        _w.Frames(1);
        Assert.Equal(["start " + Unit], _rec.Events);
        Assert.Equal(5, clip.SecondsLeft);

        // The card takes every touch: nothing underneath is pressed.
        Assert.True(_w.World.Ui.IsOverWidget(new Vector2(360, 640)));
        var pressed = _w.World.Ui.ButtonAt(new Vector2(360, 640));
        // Finding no button at this point is fine, and so is one of the clip's own; a button under
        // any other root object fails.
        Assert.True(pressed == null || Root(pressed.sceneObject) == clip.sceneObject);

        _w.Seconds(DesktopAdvertising.ClipSeconds - 0.1);
        Assert.Equal(["start " + Unit], _rec.Events);
        _w.Seconds(0.2);
        Assert.Equal(["start " + Unit, "complete completed"], _rec.Events);
        Assert.InRange(_rec.Times[1] - shown, DesktopAdvertising.ClipSeconds, DesktopAdvertising.ClipSeconds + ServiceWorld.Dt + 1e-6);
        _w.Frames(1);
        Assert.Empty(_w.RootsWith<RewardClip>());

        ads.Show(Unit, _rec);
        // Only one load was made and the first show took it, so this show has nothing to play.
        _w.Frames(1);
        Assert.Equal("show failed NotReady", _rec.Events[^1]);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    [InlineData("dismiss")]
    public void SkippingIsAllowedAfterThreeSecondsAndReportsSkipped(string how)
    {
        var ads = Loaded();
        ads.Show(Unit, _rec);
        var clip = Assert.Single(_w.RootsWith<RewardClip>());
        var skip = ServiceWorld.Find(clip.sceneObject, "Skip")!;
        _w.Seconds(1);
        Assert.False(clip.CanSkip);
        Assert.False(skip.activeSelf);
        // A try after one second has to leave the clip running, whichever way it is made.
        Skip(how, clip, skip);
        Assert.True(clip.IsOpen);

        // One second is already spent, so this brings the total to SkipAfterSeconds + 0.05.
        _w.Seconds(DesktopAdvertising.SkipAfterSeconds - 1 + 0.05);
        Assert.True(clip.CanSkip);
        Assert.True(skip.activeSelf);
        Skip(how, clip, skip);
        Assert.False(clip.IsOpen);
        // A press on the hidden skip button lands on the card, which counts as a click on the ad.
        string[] reports = _rec.Events.Where(e => !e.StartsWith("click", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["start " + Unit, "complete skipped"], reports);
        // With the skip at about three seconds and the clip's end at five, three more seconds run
        // past that end. A second "complete" from the clip's own timer would show up here.
        _w.Seconds(3);
        Assert.Single(_rec.Events, e => e.StartsWith("complete", StringComparison.Ordinal));
    }

    /// <summary>
    /// Does the skip in the way the theory names. The button is clicked even while it is inactive,
    /// so that the early try is a real press at its place.
    /// </summary>
    private void Skip(string how, RewardClip clip, SceneObject button)
    {
        switch (how)
        {
            case "button":
                _w.Click(button.GetComponent<Button>()!);
                break;
            case "esc":
                _w.PressBack();
                break;
            default:
                clip.Dismiss();
                break;
        }
    }

    [Fact]
    public void AClickOnTheCardIsReportedAsAClick()
    {
        var ads = Loaded();
        ads.Show(Unit, _rec);
        _w.ClickAt(new Vector2(360, 300));
        // Looks for the click among the events without fixing the whole list, as the show reports
        // its start there too.
        Assert.Contains("click " + Unit, _rec.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTestMarkShowsInTestModeOnly(bool testMode)
    {
        var ads = Loaded(testMode);
        ads.Show(Unit, _rec);
        var clip = Assert.Single(_w.RootsWith<RewardClip>());
        Assert.Equal(testMode, clip.ShowsTestMark);
        Assert.Equal(testMode, ServiceWorld.Find(clip.sceneObject, "Test Mark") != null);
    }

    [Fact]
    public void FailLoadReportsNoFillAfterTheDelay()
    {
        var ads = Ads(DesktopAdsMode.FailLoad);
        // Initialize is not called here, so the list holds the load's outcome alone, without "init
        // complete".
        ads.Load(Unit, _rec);
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        Assert.Equal(["load failed NoFill"], _rec.Events);
        ads.Show(Unit, _rec);
        _w.Frames(1);
        Assert.Equal("show failed NotReady", _rec.Events[^1]);
    }

    [Fact]
    public void FailShowReportsAnInternalErrorOnTheNextFrameAndShowsNothing()
    {
        var ads = Ads(DesktopAdsMode.FailShow);
        ads.Load(Unit, _rec);
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        ads.Show(Unit, _rec);
        // The load succeeds in this mode, and the show's failure is not reported from inside the
        // call: it is added only by the frame stepped next.
        Assert.Equal(["loaded " + Unit], _rec.Events);
        _w.Frames(1);
        Assert.Equal(["loaded " + Unit, "show failed InternalError"], _rec.Events);
        Assert.Empty(_w.RootsWith<RewardClip>());
    }

    [Fact]
    public void AShowWithoutALoadIsNotReadyAndASecondShowWhilePlayingIsRefused()
    {
        var ads = Ads();
        ads.Show(Unit, _rec);
        Assert.Empty(_rec.Events);
        _w.Frames(1);
        Assert.Equal(["show failed NotReady"], _rec.Events);

        ads.Load(Unit, _rec);
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        ads.Show(Unit, _rec);
        // Loading again while the first clip plays makes a second one ready, so the refusal comes
        // from the clip on screen and not from a missing load. This needs LoadSeconds + 0.05 to be
        // shorter than ClipSeconds, or the first clip would be over by then.
        ads.Load(Unit, _rec);
        _w.Seconds(DesktopAdvertising.LoadSeconds + 0.05);
        ads.Show(Unit, _rec);
        _w.Frames(1);
        Assert.Equal("show failed AlreadyShowing", _rec.Events[^1]);
        Assert.Single(_w.RootsWith<RewardClip>());
    }

    /// <summary>
    /// Climbs the parents to the topmost object, so that a button deep inside the clip can be
    /// matched with the clip's own root.
    /// </summary>
    private static SceneObject Root(SceneObject o)
    {
        var t = o.transform;
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t.sceneObject;
    }
}
