using System.Numerics;
using Korvale.Engine;
using Korvale.Art;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The main menu screen: two theme pages (A carries themes 1 and 3, B theme 2), the
/// carousel arrows and the leaderboard button.</summary>
internal sealed class MenuLayout
{
    public Screen screen = null!;
    public MainMenu menu = null!;
    public RectTransform pageA = null!, pageB = null!;
    public Image[] backGround = new Image[2];
    public Image[] pathOuter = new Image[2];
    public Image[] pathInner = new Image[2];
    public Image[] scoreBoard = new Image[2];
    public Image[] play = new Image[2];
    public Button[] playButton = new Button[2];
    public Image[] sound = new Image[2];
    public Button[] soundButton = new Button[2];
    public SceneObject next = null!, previous = null!;
    public Button nextButton = null!, previousButton = null!, leaderboardButton = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);

    public static MenuLayout Build(Scene scene)
    {
        var m = new MenuLayout();
        m.screen = UiFactory.MakeScreen(scene, "Main Menu", order: 10, shown: true);
        var root = m.screen.sceneObject;
        m.menu = new MainMenu();
        root.Attach(m.menu);
        m.pageA = Page(m, root, "Page A", 0);
        m.pageB = Page(m, root, "Page B", 1);

        var (prevB, _) = UiFactory.MakeButton(root, "Previous Theme", UiArt.PrevArrow, 0.02f, 0.44f, 0.17f, 0.535f);
        var (nextB, _) = UiFactory.MakeButton(root, "Next Theme", UiArt.NextArrow, 0.83f, 0.44f, 0.98f, 0.535f);
        m.previous = prevB.sceneObject;
        m.next = nextB.sceneObject;
        m.previousButton = prevB;
        m.nextButton = nextB;
        prevB.interactable = false;
        nextB.interactable = false;
        var lb = UiFactory.Square(root, "Leaderboard", 0.86f, 0.065f, 0.17f);
        var lbImg = lb.AddComponent<Image>();
        lbImg.sprite = UiArt.LeaderboardButton;
        lbImg.preserveAspect = true;
        m.leaderboardButton = lb.AddComponent<Button>();
        return m;
    }

    private static RectTransform Page(MenuLayout m, SceneObject root, string name, int i)
    {
        var page = UiFactory.Box(root, name, 0, 0, 1, 1);
        m.backGround[i] = UiFactory.Picture(page, "Background", null, 0, 0, 1, 1, keepAspect: false);
        UiFactory.Label(page, "Title", "KORVALE", 0.08f, 0.86f, 0.92f, 0.95f, Ink);
        m.scoreBoard[i] = UiFactory.Picture(page, "Score Board", null, 0.14f, 0.72f, 0.86f, 0.83f);
        var best = UiFactory.Label(m.scoreBoard[i].sceneObject, "Menu Best", "BEST 0", 0.12f, 0.22f, 0.88f, 0.78f, Ink);
        best.sceneObject.AddComponent<BestScoreLabel>().Label = best;

        m.pathOuter[i] = PathPicture(page, "Path Outer", UiArt.MenuPathOuter);
        m.pathInner[i] = PathPicture(page, "Path Inner", UiArt.MenuPathInner);

        var playBox = UiFactory.Square(page, "Play", 0.5f, 0.19f, 0.34f);
        var playImg = playBox.AddComponent<Image>();
        playImg.preserveAspect = true;
        m.play[i] = playImg;
        m.playButton[i] = playBox.AddComponent<Button>();
        m.playButton[i].interactable = false;
        playBox.transform.localScale = new Vector3(0.05f, 0.05f, 1);

        var soundBox = UiFactory.Square(page, "Sound", 0.14f, 0.065f, 0.17f);
        var soundImg = soundBox.AddComponent<Image>();
        soundImg.preserveAspect = true;
        m.sound[i] = soundImg;
        m.soundButton[i] = soundBox.AddComponent<Button>();
        return page.rectTransform;
    }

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
        int shown = storedTheme == 2 ? 1 : 0, other = 1 - shown;
        mm.path = pathOuter[shown];
        mm.pathInner = pathInner[shown];
        mm.playButton = play[shown].rectTransform;
        mm.GamePlayBtn = playButton[shown];
        pathOuter[other].fillAmount = 1f;
        pathInner[other].fillAmount = 1f;
        play[other].rectTransform.localScale = Vector3.One;
        playButton[other].interactable = true;
        mm.changeUIButton = nextButton;
        mm.changeUIButtonLeft = previousButton;

        cc.backGround = backGround;
        cc.pathImg = new[] { pathOuter[1], pathInner[1], pathOuter[0], pathInner[0] };
        cc.scoreBoardImage = scoreBoard;
        cc.playButtonImage = play;
        cc.soundImg[0] = sound[0];
        cc.soundImg[1] = sound[1];
        cc.UIChangeButton = next;
        cc.UIChangeButtonLeftSide = previous;
        cc.currentUIRectTransform = pageA;
        cc.nextUIRectTransform = pageB;

        foreach (var b in playButton)
        {
            b.onClick.AddListener(mm.OnGamePlay);
        }
        foreach (var b in soundButton)
        {
            b.onClick.AddListener(cc.ManageSound);
        }
        nextButton.onClick.AddListener(cc.ChangeUI);
        previousButton.onClick.AddListener(cc.ChangeUILeftSide);
    }
}
