using Korvale.Art;
using Korvale.Engine;
using Korvale.GameOver;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The game-over screen: title, score board with score, best and medal, and the replay,
/// home, share and sound buttons; a small "watch run" button beside the sound button, shown when
/// the platform can show the run just finished.</summary>
internal sealed class GameOverLayout
{
    public Screen Screen = null!;
    public GameOverController Controller = null!;
    public Image Background = null!, Board = null!, Medal = null!, ReplayImg = null!, HomeImg = null!, ShareImg = null!, Sound = null!;
    public Button Replay = null!, Home = null!, Share = null!, SoundButton = null!, Watch = null!;
    public TextLabel Title = null!, Score = null!, Best = null!, BestCaption = null!, MedalName = null!;
    public RectTransform Capture = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);
    private static readonly Color32 Soft = new(255, 255, 255, 200);

    public static GameOverLayout Build(Scene scene)
    {
        var g = new GameOverLayout();
        g.Screen = UiFactory.MakeScreen(scene, "Game Over Screen", order: 25, shown: false);
        var root = g.Screen.sceneObject;
        g.Controller = new GameOverController();
        root.Attach(g.Controller);
        g.Background = UiFactory.Picture(root, "Background", null, 0, 0, 1, 1, keepAspect: false);
        g.Capture = UiFactory.Box(root, "Capture Area", 0.04f, 0.4f, 0.96f, 0.93f).rectTransform;
        g.Title = UiFactory.Label(root, "Title", "GAME OVER", 0.08f, 0.83f, 0.92f, 0.91f, Ink);
        g.Board = UiFactory.Picture(root, "Score Board", UiArt.Panel, 0.08f, 0.42f, 0.92f, 0.8f, keepAspect: false);
        g.Board.type = ImageType.Sliced;
        var b = g.Board.sceneObject;
        UiFactory.Label(b, "Score Caption", "SCORE", 0.06f, 0.78f, 0.5f, 0.9f, Soft, TextAlign.Left);
        // The figures keep left of the medal's column (from 0.58), however many digits they have.
        g.Score = UiFactory.Label(b, "Score", "0", 0.06f, 0.54f, 0.55f, 0.78f, Ink, TextAlign.Left);
        g.BestCaption = UiFactory.Label(b, "Best Caption", "BEST", 0.06f, 0.34f, 0.5f, 0.46f, Soft, TextAlign.Left);
        g.Best = UiFactory.Label(b, "Best", "0", 0.06f, 0.1f, 0.55f, 0.34f, Ink, TextAlign.Left);
        g.Medal = UiFactory.Picture(b, "Medal", null, 0.58f, 0.24f, 0.96f, 0.9f);
        g.MedalName = UiFactory.Label(b, "Medal Name", "", 0.58f, 0.08f, 0.96f, 0.22f, Ink);

        (g.Home, g.HomeImg) = UiFactory.MakeButton(root, "Home", null, 0.08f, 0.22f, 0.3f, 0.345f);
        (g.Replay, g.ReplayImg) = UiFactory.MakeButton(root, "Replay", null, 0.34f, 0.2f, 0.66f, 0.38f);
        KeyShortcuts.Mark(g.Replay, ShortcutKey.Confirm);
        (g.Share, g.ShareImg) = UiFactory.MakeButton(root, "Share", null, 0.7f, 0.22f, 0.92f, 0.345f);
        var soundBox = UiFactory.Square(root, "Sound", 0.5f, 0.08f, 0.15f);
        g.Sound = soundBox.AddComponent<Image>();
        g.Sound.preserveAspect = true;
        g.SoundButton = KeyShortcuts.Mark(soundBox.AddComponent<Button>(), ShortcutKey.Sound);
        g.Watch = WatchButton(root);
        return g;
    }

    /// <summary>A small captioned button on the lower right, clear of the sound button and of
    /// the share picture's area; hidden until the score board says there is a run to watch.</summary>
    private static Button WatchButton(SceneObject root)
    {
        var (button, face) = UiFactory.MakeButton(root, "Watch", UiArt.Panel, 0.66f, 0.055f, 0.92f, 0.105f);
        face.type = ImageType.Sliced;
        face.preserveAspect = false;
        UiFactory.Label(face.sceneObject, "Caption", "WATCH RUN", 0.1f, 0.12f, 0.9f, 0.88f, Ink, sizeToHeight: 0.62f);
        face.sceneObject.SetActive(false);
        return button;
    }

    public void Wire(CanvasController cc, MainMenu menu)
    {
        Controller.replay = Replay;
        Controller.share = Share;
        Controller.WatchButton = Watch;
        Controller.score = Score;
        Controller.best = Best;
        Controller.TitleLabel = Title;
        Controller.BestCaptionLabel = BestCaption;
        Controller.medalType = MedalName;
        Controller.img = Medal;
        Controller.targetRect = Capture;
        Home.onClick.AddListener(menu.StartGameAgain);
        SoundButton.onClick.AddListener(cc.ManageSound);

        cc.homeImg = HomeImg;
        cc.shareImg = ShareImg;
        cc.gameOverBackGround = Background;
        cc.replayImg = ReplayImg;
        cc.scoreBoardImg = Board;
        cc.soundImg[3] = Sound;
    }
}
