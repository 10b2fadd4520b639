using System.Collections;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Services.Review;

/// <summary>
/// The review prompt drawn over the game: "Enjoying Korvale?", five stars and "Not now". A star
/// lights the stars up to it and thanks the player for <see cref="ThanksSeconds"/> of game time
/// before the prompt closes; "Not now" and Esc close it at once. <see cref="Closed"/> gets the
/// rating (1 to 5), or 0 when the player declined.
/// </summary>
public sealed class ReviewPrompt : Component, IDismissibleOverlay
{
    public const float ThanksSeconds = 0.8f;

    private static readonly Color32 StarOff = new(255, 255, 255, 48);

    private readonly Image[] _stars = new Image[5];
    private TextLabel _subtitle = null!;
    private bool _closed;

    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>The stars chosen, 0 until one is.</summary>
    public int Rating { get; private set; }

    /// <summary>Raised once when the prompt closes, with the rating (0 for declined).</summary>
    public event Action<int>? Closed;

    public static ReviewPrompt Open(World world)
    {
        var root = OverlayKit.Screen(world, "Review Prompt");
        var prompt = new ReviewPrompt();
        root.Attach(prompt);
        OverlayKit.Blocker(root, OverlayArt.Backdrop, static () => { });
        var panel = OverlayKit.Panel(root, "Panel", 0.08f, 0.345f, 0.92f, 0.655f);
        UiFactory.Label(panel, "Title", "Enjoying Korvale?", 0.06f, 0.76f, 0.94f, 0.92f, OverlayArt.Text, sizeToHeight: 0.8f);
        prompt._subtitle = UiFactory.Label(panel, "Subtitle", "Tap a star to rate it. It helps other players find the game.",
            0.06f, 0.64f, 0.94f, 0.74f, OverlayArt.Muted, bold: false, sizeToHeight: 0.62f);
        for (int i = 0; i < 5; i++)
        {
            float x0 = 0.1f + i * 0.16f;
            var box = UiFactory.Box(panel, "Star " + (i + 1), x0, 0.33f, x0 + 0.16f, 0.6f);
            var star = UiFactory.Tinted(box, "Shape", OverlayArt.Star, 0.08f, 0.04f, 0.92f, 0.96f, StarOff);
            star.preserveAspect = true;
            prompt._stars[i] = star;
            int rating = i + 1;
            box.AddComponent<Button>().onClick.AddListener(() => prompt.Rate(rating));
        }
        KeyShortcuts.Mark(OverlayKit.Button(panel, "Not Now", "Not now", 0.3f, 0.07f, 0.7f, 0.25f, OverlayArt.Quiet, OverlayArt.Text, prompt.Dismiss),
            ShortcutKey.Confirm);
        return prompt;
    }

    /// <summary>Chooses a rating, as a click on that star does.</summary>
    public void Rate(int stars)
    {
        if (!IsOpen || Rating > 0 || stars is < 1 or > 5)
        {
            return;
        }
        Rating = stars;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i].color = i < stars ? OverlayArt.Accent : StarOff;
        }
        _subtitle.text = "Thank you!";
        _subtitle.color = OverlayArt.Accent;
        StartSequence(CloseSoon());
    }

    /// <summary>"Not now": closes at once (keeping a rating already given).</summary>
    public void Dismiss() => Close();

    protected override void OnFrame()
    {
        if (world.Input.backPressed)
        {
            Close();
        }
    }

    private IEnumerator CloseSoon()
    {
        yield return Wait.Seconds(ThanksSeconds);
        Close();
    }

    private void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        _closed = true;
        StopAllSequences();
        Destroy(sceneObject);
        Closed?.Invoke(Rating);
    }
}
