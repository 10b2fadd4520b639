using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;

namespace Korvale.Desktop.Services.Advertising;

/// <summary>
/// The rewarded clip the desktop advertising service plays: a full-screen card over the game
/// that takes every touch, with a big countdown inside a draining ring, a glowing dot that
/// circles it, and a "TEST" badge when the service runs in test mode. It plays for
/// <see cref="DesktopAdvertising.ClipSeconds"/> of game time and then reports a completed show;
/// from <see cref="DesktopAdvertising.SkipAfterSeconds"/> on, "Skip" (or Esc) ends it early and
/// reports a skipped one. A click on the card reports a click, as an ad's would.
/// </summary>
public sealed class RewardClip : Component, IDismissibleOverlay
{
    private string _adUnitId = "";
    private IAdsShowListener _listener = null!;
    private double _start;
    private bool _closed;
    private TextLabel _count = null!;
    private TextLabel _skipWait = null!;
    private Button _skip = null!;
    private Image _ring = null!;
    private Image _bar = null!;
    private RectTransform _orbit = null!;
    private RectTransform _dot = null!;

    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>Skipping is allowed (the skip delay has passed).</summary>
    public bool CanSkip { get; private set; }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Remaining));

    public bool ShowsTestMark { get; private set; }

    private float Remaining => DesktopAdvertising.ClipSeconds - (float)(world.Time.time - _start);

    /// <summary>Builds the card as a live root over the game and starts the clip.</summary>
    public static RewardClip Open(World world, string adUnitId, bool testMode, IAdsShowListener listener)
    {
        var root = OverlayKit.Screen(world, "Reward Clip", OverlayKit.SortingOrder + 10);
        var clip = new RewardClip { _adUnitId = adUnitId, _listener = listener, ShowsTestMark = testMode };
        OverlayKit.Blocker(root, new Color32(9, 11, 22, 255), clip.Clicked);
        UiFactory.Tinted(root, "Glow", OverlayArt.Dot, 0.1f, 0.3f, 0.9f, 0.8f, new Color32(80, 110, 255, 26)).raycastTarget = false;

        if (testMode)
        {
            var badge = UiFactory.Tinted(root, "Test Mark", OverlayArt.Pill, 0.04f, 0.935f, 0.22f, 0.975f, OverlayArt.Accent);
            UiFactory.Label(badge.sceneObject, "Text", "TEST", 0.1f, 0f, 0.9f, 1f, OverlayArt.AccentText, sizeToHeight: 0.6f);
        }
        clip._skipWait = UiFactory.Label(root, "Skip Wait", "", 0.6f, 0.935f, 0.96f, 0.975f, OverlayArt.Muted, TextAlign.Right, bold: false, sizeToHeight: 0.62f);
        clip._skip = OverlayKit.Button(root, "Skip", "Skip", 0.7f, 0.93f, 0.96f, 0.978f, OverlayArt.Quiet, OverlayArt.Text, clip.Skip);
        clip._skip.sceneObject.SetActive(false);

        UiFactory.Label(root, "Title", "Reward clip", 0.08f, 0.74f, 0.92f, 0.8f, OverlayArt.Text, sizeToHeight: 0.8f);
        UiFactory.Label(root, "Subtitle", "Watch to the end to keep your run going", 0.08f, 0.7f, 0.92f, 0.735f, OverlayArt.Muted, bold: false, sizeToHeight: 0.72f);

        var ringBox = UiFactory.Box(root, "Countdown", 0.2f, 0.36f, 0.8f, 0.66f);
        var track = UiFactory.Tinted(ringBox, "Track", OverlayArt.Ring, 0f, 0f, 1f, 1f, new Color32(255, 255, 255, 36));
        track.preserveAspect = true;
        clip._ring = UiFactory.Tinted(ringBox, "Ring", OverlayArt.Ring, 0f, 0f, 1f, 1f, OverlayArt.Accent);
        clip._ring.type = ImageType.Filled;
        clip._ring.fillMethod = FillMethod.Radial360;
        clip._ring.preserveAspect = true;
        clip._count = UiFactory.Label(ringBox, "Seconds", "", 0.2f, 0.25f, 0.8f, 0.75f, OverlayArt.Text, sizeToHeight: 0.8f);
        clip._orbit = ringBox.rectTransform;
        var dot = UiFactory.Box(ringBox, "Dot", 0.5f, 0.5f, 0.5f, 0.5f);
        dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(34, 34));
        var dotImage = dot.AddComponent<Image>();
        dotImage.sprite = OverlayArt.Dot;
        dotImage.color = new Color32(255, 236, 170, 255);
        clip._dot = dot.rectTransform;

        UiFactory.Tinted(root, "Bar Track", null, 0.12f, 0.2f, 0.88f, 0.206f, new Color32(255, 255, 255, 30));
        clip._bar = UiFactory.Tinted(root, "Bar", null, 0.12f, 0.2f, 0.88f, 0.206f, OverlayArt.Accent);
        clip._bar.type = ImageType.Filled;
        clip._bar.fillMethod = FillMethod.Horizontal;
        UiFactory.Label(root, "Brand", "Korvale Ads", 0.1f, 0.05f, 0.9f, 0.08f, OverlayArt.Muted, bold: false, sizeToHeight: 0.7f);

        root.Attach(clip);
        clip._start = world.Time.time;
        clip.Refresh();
        clip.StartSequence("clip", clip.Play());
        return clip;
    }

    /// <summary>Skips the rest once skipping is allowed; otherwise does nothing.</summary>
    public void Skip()
    {
        if (IsOpen && CanSkip)
        {
            Finish(AdsShowCompletionState.SKIPPED);
        }
    }

    public void Dismiss() => Skip();

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }
        if (world.Input.backPressed && CanSkip)
        {
            Skip();
            return;
        }
        Refresh();
    }

    private IEnumerator Play()
    {
        yield return Wait.Seconds(DesktopAdvertising.SkipAfterSeconds);
        CanSkip = true;
        _skipWait.text = "";
        _skip.sceneObject.SetActive(true);
        // Measured from the start, so the clip ends on time whatever the frame times were.
        float rest = Remaining;
        if (rest > 0f)
        {
            yield return Wait.Seconds(rest);
        }
        Finish(AdsShowCompletionState.COMPLETED);
    }

    private void Refresh()
    {
        float remaining = MathF.Max(0f, Remaining);
        float left = remaining / DesktopAdvertising.ClipSeconds;
        _count.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        _ring.fillAmount = left;
        _bar.fillAmount = 1f - left;
        if (!CanSkip)
        {
            int wait = (int)MathF.Ceiling(DesktopAdvertising.SkipAfterSeconds - (DesktopAdvertising.ClipSeconds - remaining));
            _skipWait.text = "Skip in " + Math.Max(1, wait).ToString(CultureInfo.InvariantCulture);
        }
        var size = _orbit.size;
        float radius = MathF.Min(size.X, size.Y) * 0.5f * 0.86f;
        float angle = MathF.PI / 2f - left * MathF.Tau;
        _dot.localPosition = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }

    private void Clicked()
    {
        if (IsOpen)
        {
            _listener.OnAdShowClick(_adUnitId);
        }
    }

    private void Finish(AdsShowCompletionState state)
    {
        _closed = true;
        StopAllSequences();
        Destroy(sceneObject);
        _listener.OnAdShowComplete(_adUnitId, state);
    }
}
