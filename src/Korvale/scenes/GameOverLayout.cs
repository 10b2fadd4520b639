using Korvale.Engine;
using Korvale.GameOver;
using Korvale.Art;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The game-over screen: title, score board with score, best and medal, and the replay,
/// home, share and sound buttons.</summary>
internal sealed class GameOverLayout
{
    public Screen screen = null!;
    public GameOverController controller = null!;
    public Image background = null!, board = null!, medal = null!, replayImg = null!, homeImg = null!, shareImg = null!, sound = null!;
    public Button replay = null!, home = null!, share = null!, soundButton = null!;
    public TextLabel title = null!, score = null!, best = null!, medalName = null!;
    public RectTransform capture = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);
    private static readonly Color32 Soft = new(255, 255, 255, 200);

    public static GameOverLayout Build(Scene scene)
    {
        var g = new GameOverLayout();
        g.screen = UiFactory.MakeScreen(scene, "Game Over Screen", order: 25, shown: false);
        var root = g.screen.sceneObject;
        g.controller = new GameOverController();
        root.Attach(g.controller);
        g.background = UiFactory.Picture(root, "Background", null, 0, 0, 1, 1, keepAspect: false);
        g.capture = UiFactory.Box(root, "Capture Area", 0.04f, 0.4f, 0.96f, 0.93f).rectTransform;
        g.title = UiFactory.Label(root, "Title", "GAME OVER", 0.08f, 0.83f, 0.92f, 0.91f, Ink);
        g.board = UiFactory.Picture(root, "Score Board", UiArt.Panel, 0.08f, 0.42f, 0.92f, 0.8f, keepAspect: false);
        g.board.type = ImageType.Sliced;
        var b = g.board.sceneObject;
        UiFactory.Label(b, "Score Caption", "SCORE", 0.06f, 0.78f, 0.5f, 0.9f, Soft, TextAlign.Left);
        g.score = UiFactory.Label(b, "Score", "0", 0.06f, 0.54f, 0.6f, 0.78f, Ink, TextAlign.Left);
        UiFactory.Label(b, "Best Caption", "BEST", 0.06f, 0.34f, 0.5f, 0.46f, Soft, TextAlign.Left);
        g.best = UiFactory.Label(b, "Best", "0", 0.06f, 0.1f, 0.6f, 0.34f, Ink, TextAlign.Left);
        g.medal = UiFactory.Picture(b, "Medal", null, 0.58f, 0.24f, 0.96f, 0.9f);
        g.medalName = UiFactory.Label(b, "Medal Name", "", 0.58f, 0.08f, 0.96f, 0.22f, Ink);

        (g.home, g.homeImg) = UiFactory.MakeButton(root, "Home", null, 0.08f, 0.22f, 0.3f, 0.345f);
        (g.replay, g.replayImg) = UiFactory.MakeButton(root, "Replay", null, 0.34f, 0.2f, 0.66f, 0.38f);
        (g.share, g.shareImg) = UiFactory.MakeButton(root, "Share", null, 0.7f, 0.22f, 0.92f, 0.345f);
        var soundBox = UiFactory.Square(root, "Sound", 0.5f, 0.08f, 0.15f);
        g.sound = soundBox.AddComponent<Image>();
        g.sound.preserveAspect = true;
        g.soundButton = soundBox.AddComponent<Button>();
        return g;
    }

    public void Wire(CanvasController cc, MainMenu menu)
    {
        controller.replay = replay;
        controller.share = share;
        controller.score = score;
        controller.best = best;
        controller.medalType = medalName;
        controller.img = medal;
        controller.targetRect = capture;
        home.onClick.AddListener(menu.StartGameAgain);
        soundButton.onClick.AddListener(cc.ManageSound);

        cc.homeImg = homeImg;
        cc.shareImg = shareImg;
        cc.gameOverBackGround = background;
        cc.replayImg = replayImg;
        cc.scoreBoardImg = board;
        cc.soundImg[3] = sound;
    }
}
