/*
 * Builds the main menu's widgets and then binds them to the objects that drive them. Build makes
 * the screen and calls Page once for each theme page; Page fills slot i of the shared arrays, 0
 * for page A and 1 for page B. Both pages leave Build in the opening animation's start state:
 * empty paths and a tiny, unclickable play button. Wire must run after Build, because it reads
 * those arrays, gives one page to the animation, completes the other and connects the buttons.
 */
using System.Numerics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The main menu screen: two theme pages (A carries themes 1 and 3, B theme 2), the
/// carousel arrows, the leaderboard button and, where the platform has settings of its own, their gear.</summary>
internal sealed class MenuLayout
{
    public Screen Screen = null!;
    public MainMenu Menu = null!;
    public RectTransform PageA = null!, PageB = null!;
    /// <summary>
    /// In this array and the ones below, index 0 belongs to page A and index 1 to page B; Wire
    /// relies on that to pick the page by theme.
    /// </summary>
    public Image[] BackGround = new Image[2];
    public Image[] PathOuter = new Image[2];
    public Image[] PathInner = new Image[2];
    public Image[] ScoreBoard = new Image[2];
    public Image[] Play = new Image[2];
    public Button[] PlayButton = new Button[2];
    public Image[] Sound = new Image[2];
    public Button[] SoundButton = new Button[2];
    public SceneObject Next = null!, Previous = null!;
    public Button NextButton = null!, PreviousButton = null!, LeaderboardButton = null!;

    /// <summary>The gear of the platform's settings; null where the platform has none.</summary>
    public Button? SettingsButton;

    /// <summary>The DAILY pill; null where the platform has no daily challenge.</summary>
    public Button? DailyButton;

    private static readonly Color32 Ink = new(255, 255, 255, 255);

    /// <summary>
    /// The MainMenu component is attached before its widgets exist, so its path, play button and
    /// arrow references stay unset until Wire fills them.
    /// </summary>
    public static MenuLayout Build(Scene scene)
    {
        var m = new MenuLayout();
        m.Screen = UiFactory.MakeScreen(scene, "Main Menu", order: 10, shown: true);
        var root = m.Screen.sceneObject;
        m.Menu = new MainMenu();
        root.Attach(m.Menu);
        m.PageA = Page(m, root, "Page A", 0);
        m.PageB = Page(m, root, "Page B", 1);

        var (prevB, _) = UiFactory.MakeButton(root, "Previous Theme", UiArt.PrevArrow, 0.02f, 0.44f, 0.17f, 0.535f);
        var (nextB, _) = UiFactory.MakeButton(root, "Next Theme", UiArt.NextArrow, 0.83f, 0.44f, 0.98f, 0.535f);
        m.Previous = prevB.sceneObject;
        m.Next = nextB.sceneObject;
        m.PreviousButton = KeyShortcuts.Mark(prevB, ShortcutKey.PreviousTheme);
        m.NextButton = KeyShortcuts.Mark(nextB, ShortcutKey.NextTheme);
        // Both arrows start unclickable, so no page change can begin during the opening; Wire
        // hands them to MainMenu along with the animated widgets.
        prevB.interactable = false;
        nextB.interactable = false;
        var lb = UiFactory.Square(root, "Leaderboard", 0.86f, 0.065f, 0.17f);
        var lbImg = lb.AddComponent<Image>();
        lbImg.sprite = UiArt.LeaderboardButton;
        lbImg.preserveAspect = true;
        m.LeaderboardButton = lb.AddComponent<Button>();
        m.DailyButton = DailyPill.Add(root, scene.world);
        // The service is looked up once, here, so a settings screen registered after the scene is
        // built gets no gear.
        if (scene.world.Services.Find<ISettingsScreen>() is { } settings)
        {
            var gear = UiFactory.Square(root, "Settings", 0.91f, 0.955f, 0.12f);
            var gearImg = gear.AddComponent<Image>();
            gearImg.sprite = UiArt.SettingsButton;
            gearImg.preserveAspect = true;
            m.SettingsButton = gear.AddComponent<Button>();
            m.SettingsButton.onClick.AddListener(settings.Show);
        }
        return m;
    }

    /// <summary>
    /// Builds one page under the menu's root and stores its widgets at index i; the returned
    /// rectangle is what Wire gives the screen controller as a page to slide.
    /// </summary>
    private static RectTransform Page(MenuLayout m, SceneObject root, string name, int i)
    {
        var page = UiFactory.Box(root, name, 0, 0, 1, 1);
        m.BackGround[i] = UiFactory.Picture(page, "Background", null, 0, 0, 1, 1, keepAspect: false);
        UiFactory.Label(page, "Title", "KORVALE", 0.08f, 0.86f, 0.92f, 0.95f, Ink);
        // The board keeps its sprite's shape inside its box, and the label keeps to the board's
        // middle, so a long best score shrinks between the stars instead of covering them.
        var boardBox = UiFactory.Box(page, "Score Board Box", 0.1f, 0.712f, 0.9f, 0.838f);
        var board = UiFactory.Box(boardBox, "Score Board", 0, 0, 1, 1);
        board.AddComponent<AspectRatioBox>().Aspect = UiArt.ScoreBoardAspect;
        m.ScoreBoard[i] = board.AddComponent<Image>();
        m.ScoreBoard[i].raycastTarget = false;
        // X, Y, Z and W are passed on as the left, bottom, right and top anchors inside the board.
        var area = UiArt.ScoreBoardTextArea;
        var best = UiFactory.Label(board, "Menu Best", "BEST 0", area.X, area.Y, area.Z, area.W, Ink);
        // The label's "BEST 0" stands only until this component's first frame with the label
        // shown.
        best.sceneObject.AddComponent<BestScoreLabel>().Label = best;

        m.PathOuter[i] = PathPicture(page, "Path Outer", UiArt.MenuPathOuter);
        m.PathInner[i] = PathPicture(page, "Path Inner", UiArt.MenuPathInner);

        var playBox = UiFactory.Square(page, "Play", 0.5f, 0.19f, 0.34f);
        var playImg = playBox.AddComponent<Image>();
        playImg.preserveAspect = true;
        m.Play[i] = playImg;
        m.PlayButton[i] = KeyShortcuts.Mark(playBox.AddComponent<Button>(), ShortcutKey.Confirm);
        // Start state of the opening: unclickable and at 5% of full size. Wire lifts both for the
        // page that is not animated; without that, its play button would stay tiny and dead when
        // the page slides in.
        m.PlayButton[i].interactable = false;
        playBox.transform.localScale = new Vector3(0.05f, 0.05f, 1);

        var soundBox = UiFactory.Square(page, "Sound", 0.14f, 0.065f, 0.17f);
        var soundImg = soundBox.AddComponent<Image>();
        soundImg.preserveAspect = true;
        m.Sound[i] = soundImg;
        m.SoundButton[i] = KeyShortcuts.Mark(soundBox.AddComponent<Button>(), ShortcutKey.Sound);
        return page.rectTransform;
    }

    /// <summary>
    /// Makes a path picture that is revealed vertically through fillAmount. It starts at 0, which
    /// draws nothing, and Wire sets it to 1 on the page that is not animated.
    /// </summary>
    private static Image PathPicture(SceneObject page, string name, Sprite sprite)
    {
        var img = UiFactory.Picture(page, name, sprite, 0.26f, 0.31f, 0.74f, 0.69f);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Vertical;
        img.fillAmount = 0f;
        return img;
    }

    /// <summary>Hands the opening animation the widgets of the page that will be on screen; the
    /// other page starts complete, since it can only slide in once the animation is over.</summary>
    public void Wire(MainMenu mm, CanvasController cc, int storedTheme)
    {
        // Theme 2 gives shown = 1 and other = 0, so page B is animated and page A starts complete.
        // Any other value, including the default 0 for nothing stored, gives shown = 0 and other =
        // 1.
        int shown = storedTheme == 2 ? 1 : 0, other = 1 - shown;
        mm.path = PathOuter[shown];
        mm.pathInner = PathInner[shown];
        mm.playButton = Play[shown].rectTransform;
        mm.GamePlayBtn = PlayButton[shown];
        PathOuter[other].fillAmount = 1f;
        PathInner[other].fillAmount = 1f;
        Play[other].rectTransform.localScale = Vector3.One;
        PlayButton[other].interactable = true;
        mm.changeUIButton = NextButton;
        mm.changeUIButtonLeft = PreviousButton;

        cc.backGround = BackGround;
        // Page B's pair comes first here, outer before inner, unlike the other arrays, which start
        // with page A. Code that indexes pathImg depends on this order.
        cc.pathImg = new[] { PathOuter[1], PathInner[1], PathOuter[0], PathInner[0] };
        cc.scoreBoardImage = ScoreBoard;
        cc.playButtonImage = Play;
        // These write into an array the controller already owns, so it must exist with enough
        // slots before Wire runs; the game-over screen fills slot 3 of the same array.
        cc.soundImg[0] = Sound[0];
        cc.soundImg[1] = Sound[1];
        cc.UIChangeButton = Next;
        cc.UIChangeButtonLeftSide = Previous;
        cc.currentUIRectTransform = PageA;
        cc.nextUIRectTransform = PageB;

        // Both pages' buttons get the same handlers, since either page can be the one on screen.
        foreach (var b in PlayButton)
        {
            b.onClick.AddListener(mm.OnGamePlay);
        }
        foreach (var b in SoundButton)
        {
            b.onClick.AddListener(cc.ManageSound);
        }
        NextButton.onClick.AddListener(cc.ChangeUI);
        PreviousButton.onClick.AddListener(cc.ChangeUILeftSide);
    }
}
