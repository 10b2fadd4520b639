using Korvale.Engine;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The two message windows (window 0 for themes 1 and 3, window 1 for theme 2), each
/// with a title, a message, a close button and an update button.</summary>
internal sealed class MessageLayout
{
    public Screen screen = null!;
    public SceneObject[] windows = new SceneObject[2];
    public TextLabel[] titles = new TextLabel[2];
    public TextLabel[] messages = new TextLabel[2];
    public Image[] panels = new Image[2];
    public Image[] closeImg = new Image[2];
    public Image[] updateImg = new Image[2];
    public Button[] close = new Button[2];
    public Button[] update = new Button[2];
    public SceneObject quitWindow = null!;
    public Button quitYes = null!, quitNo = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);

    public static MessageLayout Build(Scene scene)
    {
        var m = new MessageLayout();
        m.screen = UiFactory.MakeScreen(scene, "Messages", order: 40, shown: true);
        for (int k = 0; k < 2; k++)
        {
            var w = UiFactory.Box(m.screen.sceneObject, $"Message Window {k}", 0, 0, 1, 1);
            var dim = UiFactory.Fill(w, "Dim", null, new Color32(0, 0, 0, 120));
            dim.raycastTarget = true;
            var box = UiFactory.Box(w, "Window", 0.08f, 0.35f, 0.92f, 0.65f);
            m.panels[k] = UiFactory.Picture(box, "Panel", null, 0, 0, 1, 1, catchesTouches: true, keepAspect: false);
            m.titles[k] = UiFactory.Label(box, "Title", "Korvale", 0.08f, 0.74f, 0.92f, 0.9f, Ink);
            m.messages[k] = UiFactory.Label(box, "Message", "", 0.07f, 0.38f, 0.93f, 0.7f, Ink, bold: false, sizeToHeight: 0.34f);
            m.messages[k].wrap = true;
            (m.close[k], m.closeImg[k]) = UiFactory.MakeButton(box, "Close", null, 0.3f, 0.08f, 0.7f, 0.3f);
            m.closeImg[k].preserveAspect = false;
            UiFactory.Label(m.close[k].sceneObject, "Text", "OK", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
            (m.update[k], m.updateImg[k]) = UiFactory.MakeButton(box, "Update", null, 0.3f, 0.08f, 0.7f, 0.3f);
            m.updateImg[k].preserveAspect = false;
            UiFactory.Label(m.update[k].sceneObject, "Text", "Update", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
            m.windows[k] = w;
        }
        BuildQuit(m);
        return m;
    }

    private static void BuildQuit(MessageLayout m)
    {
        var w = UiFactory.Box(m.screen.sceneObject, "Quit Window", 0, 0, 1, 1);
        UiFactory.Fill(w, "Dim", null, new Color32(0, 0, 0, 140)).raycastTarget = true;
        var box = UiFactory.Box(w, "Window", 0.12f, 0.4f, 0.88f, 0.6f);
        UiFactory.Fill(box, "Panel", Art.UiArt.Panel, new Color32(30, 34, 60, 240)).raycastTarget = true;
        UiFactory.Label(box, "Question", "Quit Korvale?", 0.08f, 0.55f, 0.92f, 0.85f, Ink);
        var (yes, yesImg) = UiFactory.MakeButton(box, "Quit", Art.UiArt.Panel, 0.08f, 0.12f, 0.46f, 0.42f);
        yesImg.preserveAspect = false;
        yesImg.color = new Color32(220, 80, 100, 255);
        UiFactory.Label(yes.sceneObject, "Text", "Quit", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
        var (no, noImg) = UiFactory.MakeButton(box, "Stay", Art.UiArt.Panel, 0.54f, 0.12f, 0.92f, 0.42f);
        noImg.preserveAspect = false;
        noImg.color = new Color32(70, 160, 220, 255);
        UiFactory.Label(no.sceneObject, "Text", "Stay", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
        w.SetActive(false);
        m.quitWindow = w;
        m.quitYes = yes;
        m.quitNo = no;
    }

    public void Wire(CanvasController cc, VersionManager versions)
    {
        cc.LeaderboardWindow = windows;
        cc.LeaderboardText = titles;
        cc.LeaderboardUIImg = panels;
        cc.LeaderboardOkButton = closeImg;
        cc.updateOkButton = updateImg;
        cc.popText = messages;
        cc.theme1Btn = new[] { close[0].sceneObject, update[0].sceneObject };
        cc.theme2Btn = new[] { close[1].sceneObject, update[1].sceneObject };
        for (int k = 0; k < 2; k++)
        {
            close[k].onClick.AddListener(cc.HideLeaderboardMsgUI);
            update[k].onClick.AddListener(versions.OpenPlayStore);
            windows[k].SetActive(false);
        }
    }
}
