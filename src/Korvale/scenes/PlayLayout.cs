/*
 * Builds the widgets of the play screen and of the overlay above it, then hands them to the game's
 * components. Build fills a fresh instance: first the screen at sorting order 20, then the overlay
 * at 30 with the offer, the pause window and the banner. Wire then passes those references on,
 * connects the clicks and hides the parts that start closed. It needs an instance that came from
 * Build, because the widget fields are null until then.
 */
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scoring;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The play screen (clock, score, sound, hints) and the overlay above it that holds the
/// ad-offer window, the pause window and the game-over banner.</summary>
internal sealed class PlayLayout
{
    public Screen Screen = null!;
    public Screen Overlay = null!;
    public Image TimerImg = null!, CoinImg = null!, Sound = null!;
    public Button SoundButton = null!;
    public TextLabel Clock = null!, Score = null!;
    public SceneObject Swipe = null!, TapToPlay = null!;
    public SceneObject AdWindow = null!, GameOver = null!;
    /// <summary>
    /// Slots are fixed by meaning, not by creation order: 0 panel, 1 yes button, 2 no button, 3
    /// icon. BuildOffer leaves their sprites null, so code that dresses the window must follow the
    /// same order.
    /// </summary>
    public Image[] AdImg = new Image[4];
    public TextLabel AdHead = null!, GameOverTitle = null!;
    public Button Yes = null!, No = null!;
    public SceneObject PauseWindow = null!, ResumeHint = null!;
    /// <summary>
    /// Slots: 0 panel, 1 resume button, 2 home button, with sprites left null as in AdImg.
    /// </summary>
    public Image[] PauseImg = new Image[3];
    public TextLabel PauseHead = null!;
    public Button Resume = null!, Home = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);

    public static PlayLayout Build(Scene scene)
    {
        var p = new PlayLayout();
        // The screen starts disabled, so a run has to enable it before the clock, score and hints
        // can be seen.
        p.Screen = UiFactory.MakeScreen(scene, "Play Screen", order: 20, shown: false);
        var root = p.Screen.sceneObject;
        // Dark plates keep the white figures readable on the light themes.
        Plate(root, "Clock Plate", 0.025f, 0.927f, 0.45f, 0.983f);
        Plate(root, "Score Plate", 0.505f, 0.927f, 0.975f, 0.983f);
        // A 0.09 wide square centred at 0.08 spans 0.035 to 0.125, which clears the label starting
        // at 0.15. At 9:16 its height is about 0.051, just inside the plate's 0.056.
        p.TimerImg = Icon(root, "Clock Icon", 0.08f, 0.955f);
        p.Clock = UiFactory.Label(root, "Clock", "00:00", 0.15f, 0.935f, 0.42f, 0.975f, Ink, TextAlign.Left);
        p.CoinImg = Icon(root, "Score Icon", 0.56f, 0.955f);
        p.Score = UiFactory.Label(root, "Score", "0", 0.63f, 0.935f, 0.95f, 0.975f, Ink, TextAlign.Left);
        // At 9:16 this square reaches up to about 0.924, just under the plates at 0.927; a larger
        // width would run into the score plate.
        var soundBox = UiFactory.Square(root, "Sound", 0.91f, 0.89f, 0.12f);
        p.Sound = soundBox.AddComponent<Image>();
        p.Sound.preserveAspect = true;
        p.SoundButton = KeyShortcuts.Mark(soundBox.AddComponent<Button>(), ShortcutKey.Sound);

        // The three hints use the same box, so two shown at once would overlap.
        p.Swipe = UiFactory.Box(root, "Swipe Hint", 0, 0.17f, 1, 0.47f);
        UiFactory.Picture(p.Swipe, "Hand", UiArt.SwipeHint, 0.3f, 0.25f, 0.7f, 1f);
        // Fractions here are of the hint box, not the screen: 0.22 of a box 0.3 high is about
        // 0.066 of the screen's height.
        Plate(p.Swipe, "Plate", 0.22f, 0.0f, 0.78f, 0.22f);
        UiFactory.Label(p.Swipe, "Text", "Drag to steer", 0.1f, 0.02f, 0.9f, 0.2f, Ink);
        p.TapToPlay = UiFactory.Box(root, "Tap Hint", 0, 0.17f, 1, 0.47f);
        UiFactory.Picture(p.TapToPlay, "Finger", UiArt.TapHint, 0.32f, 0.25f, 0.68f, 1f);
        Plate(p.TapToPlay, "Plate", 0.15f, 0.0f, 0.85f, 0.22f);
        UiFactory.Label(p.TapToPlay, "Text", "Touch to continue", 0.1f, 0.02f, 0.9f, 0.2f, Ink);
        p.ResumeHint = UiFactory.Box(root, "Resume Hint", 0, 0.17f, 1, 0.47f);
        Plate(p.ResumeHint, "Plate", 0.1f, 0.0f, 0.9f, 0.22f);
        UiFactory.Label(p.ResumeHint, "Text", "Touch your sprite to go on", 0.14f, 0.03f, 0.86f, 0.19f, Ink);

        // Unlike the play screen, the overlay is enabled from the start; its windows are switched
        // one by one through their own objects.
        p.Overlay = UiFactory.MakeScreen(scene, "Run Overlay", order: 30, shown: true);
        BuildOffer(p, p.Overlay.sceneObject);
        BuildPause(p, p.Overlay.sceneObject);
        p.GameOver = UiFactory.Box(p.Overlay.sceneObject, "Game Over Banner", 0.04f, 0.47f, 0.96f, 0.63f);
        UiFactory.Picture(p.GameOver, "Banner", UiArt.GameOverBanner, 0, 0, 1, 1);
        p.GameOverTitle = UiFactory.Label(p.GameOver, "Title", "GAME OVER", 0.12f, 0.3f, 0.88f, 0.75f, Ink);
        return p;
    }

    /// <summary>
    /// Adds a translucent dark panel that fills its box. Picture's default lets touches through, so
    /// a plate does not block steering.
    /// </summary>
    private static void Plate(SceneObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var plate = UiFactory.Picture(parent, name, UiArt.Panel, x0, y0, x1, y1, keepAspect: false);
        // Sliced keeps the panel's borders at their own size; a plain stretch over these wide, low
        // boxes would distort its corners.
        plate.type = ImageType.Sliced;
        plate.color = new Color32(12, 14, 32, 120);
    }

    /// <summary>
    /// Adds an image without a sprite, centred at (cx, cy), that ignores touches and keeps the
    /// aspect of the sprite it is given later.
    /// </summary>
    private static Image Icon(SceneObject root, string name, float cx, float cy)
    {
        var box = UiFactory.Square(root, name, cx, cy, 0.09f);
        var img = box.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Fills the offer's fields and image slots. The button handlers are not attached here: Wire
    /// connects No, and passes Yes to GamePlay.
    /// </summary>
    private static void BuildOffer(PlayLayout p, SceneObject root)
    {
        var w = UiFactory.Box(root, "Ad Offer", 0.07f, 0.3f, 0.93f, 0.7f);
        p.AdWindow = w;
        // The panel catches touches so that a tap beside the buttons stops at the window instead
        // of reaching what lies beneath.
        p.AdImg[0] = UiFactory.Picture(w, "Panel", null, 0, 0, 1, 1, catchesTouches: true, keepAspect: false);
        p.AdImg[3] = UiFactory.Picture(w, "Icon", null, 0.36f, 0.62f, 0.64f, 0.92f);
        p.AdHead = UiFactory.Label(w, "Headline", "Keep going?", 0.08f, 0.47f, 0.92f, 0.6f, Ink);
        var (yes, yesImg) = UiFactory.MakeButton(w, "Yes", null, 0.12f, 0.26f, 0.88f, 0.42f);
        // MakeButton turns aspect keeping on; it is turned off so the picture fills the whole box,
        // and slicing then protects its borders.
        yesImg.preserveAspect = false;
        yesImg.type = ImageType.Sliced;
        UiFactory.Label(yes.sceneObject, "Text", "Watch a clip", 0.2f, 0.2f, 0.92f, 0.8f, Ink);
        var (no, noImg) = UiFactory.MakeButton(w, "No", null, 0.24f, 0.06f, 0.76f, 0.2f);
        noImg.preserveAspect = false;
        noImg.type = ImageType.Sliced;
        UiFactory.Label(no.sceneObject, "Text", "No thanks", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
        p.AdImg[1] = yesImg;
        p.AdImg[2] = noImg;
        // The pause window's Resume carries the same Confirm shortcut.
        p.Yes = KeyShortcuts.Mark(yes, ShortcutKey.Confirm);
        p.No = no;
    }

    /// <summary>The pause window, laid out like the offer: a panel, a headline, resume and home.</summary>
    private static void BuildPause(PlayLayout p, SceneObject root)
    {
        var w = UiFactory.Box(root, "Pause", 0.07f, 0.34f, 0.93f, 0.66f);
        p.PauseWindow = w;
        p.PauseImg[0] = UiFactory.Picture(w, "Panel", null, 0, 0, 1, 1, catchesTouches: true, keepAspect: false);
        p.PauseHead = UiFactory.Label(w, "Headline", "Paused", 0.08f, 0.66f, 0.92f, 0.88f, Ink);
        var (resume, resumeImg) = UiFactory.MakeButton(w, "Resume Run", null, 0.12f, 0.36f, 0.88f, 0.58f);
        resumeImg.preserveAspect = false;
        UiFactory.Label(resume.sceneObject, "Text", "Resume", 0.2f, 0.2f, 0.8f, 0.8f, Ink);
        var (home, homeImg) = UiFactory.MakeButton(w, "Leave Run", null, 0.24f, 0.08f, 0.76f, 0.28f);
        homeImg.preserveAspect = false;
        UiFactory.Label(home.sceneObject, "Text", "Home", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
        p.PauseImg[1] = resumeImg;
        p.PauseImg[2] = homeImg;
        p.Resume = KeyShortcuts.Mark(resume, ShortcutKey.Confirm);
        p.Home = home;
    }

    /// <summary>
    /// Connects the built widgets to the components that drive them. Call it once per layout, since
    /// each call adds the click listeners again. The offer, the pause window and two hints are
    /// hidden here; GameOver and TapToPlay are handed over without being switched.
    /// </summary>
    public void Wire(GamePlay gp, Timer_Score clockComponent, CanvasController cc, ParticleEffect confetti)
    {
        // Yes gets no listener here; GamePlay receives the button itself, while No leads straight
        // to OnGameOver.
        gp.yesButtonAd = Yes;
        gp.adImg = AdImg;
        gp.AdHeadText = AdHead;
        gp.AdWindow = AdWindow;
        gp.swipe = Swipe;
        gp.TapToPlay = TapToPlay;
        gp.gameOver = GameOver;
        No.onClick.AddListener(gp.OnGameOver);
        AdWindow.SetActive(false);
        gp.PauseWindow = PauseWindow;
        gp.PauseImages = PauseImg;
        gp.PauseHeadText = PauseHead;
        gp.PauseResume = Resume;
        gp.PauseHome = Home;
        gp.ResumeHint = ResumeHint;
        Resume.onClick.AddListener(gp.ClosePauseWindow);
        Home.onClick.AddListener(gp.LeavePausedRun);
        PauseWindow.SetActive(false);
        ResumeHint.SetActive(false);
        Swipe.SetActive(false);

        clockComponent.timeCounter = Clock;
        clockComponent.scoreCounter = Score;
        clockComponent.confittee = confetti;

        cc.timerImg = TimerImg;
        cc.coinImg = CoinImg;
        // Only slot 2 is filled, so the controller's array must already exist with at least three
        // entries.
        cc.soundImg[2] = Sound;
        SoundButton.onClick.AddListener(cc.ManageSound);
    }
}
