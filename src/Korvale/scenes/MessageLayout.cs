/*
 * Builds the two themed message windows and the quit question on one screen, then hands the
 * message windows to the screen controller. Build leaves the message windows active, and Wire
 * hides them after binding their buttons, so Wire has to follow Build. The quit window is hidden
 * as soon as it is built and takes no part in Wire; BackNavigation receives it with its two
 * buttons, adds their handlers and opens or closes it.
 */
using Korvale.Engine;
using Korvale.Services;
using Korvale.UI;

namespace Korvale.Scenes;

/// <summary>The two message windows (window 0 for themes 1 and 3, window 1 for theme 2), each
/// with a title, a message, a close button and an update button.</summary>
internal sealed class MessageLayout
{
    public Screen Screen = null!;
    public SceneObject[] Windows = new SceneObject[2];
    public TextLabel[] Titles = new TextLabel[2];
    public TextLabel[] Messages = new TextLabel[2];
    public Image[] Panels = new Image[2];
    public Image[] CloseImg = new Image[2];
    public Image[] UpdateImg = new Image[2];
    public Button[] Close = new Button[2];
    public Button[] Update = new Button[2];
    public SceneObject QuitWindow = null!;
    public Button QuitYes = null!, QuitNo = null!;

    private static readonly Color32 Ink = new(255, 255, 255, 255);

    public static MessageLayout Build(Scene scene)
    {
        var m = new MessageLayout();
        m.Screen = UiFactory.MakeScreen(scene, "Messages", order: 40, shown: true);
        for (int k = 0; k < 2; k++)
        {
            var w = UiFactory.Box(m.Screen.sceneObject, $"Message Window {k}", 0, 0, 1, 1);
            var dim = UiFactory.Fill(w, "Dim", null, new Color32(0, 0, 0, 120));
            // The dim layer fills the screen and catches touches, so a tap beside the box does not
            // reach the buttons underneath while the window is open.
            dim.raycastTarget = true;
            var box = UiFactory.Box(w, "Window", 0.08f, 0.35f, 0.92f, 0.65f);
            m.Panels[k] = UiFactory.Picture(box, "Panel", null, 0, 0, 1, 1, catchesTouches: true, keepAspect: false);
            m.Titles[k] = UiFactory.Label(box, "Title", "Korvale", 0.08f, 0.74f, 0.92f, 0.9f, Ink);
            m.Messages[k] = UiFactory.Label(box, "Message", "", 0.07f, 0.38f, 0.93f, 0.7f, Ink, bold: false, sizeToHeight: 0.34f);
            m.Messages[k].wrap = true;
            (m.Close[k], m.CloseImg[k]) = UiFactory.MakeButton(box, "Close", null, 0.3f, 0.08f, 0.7f, 0.3f);
            m.CloseImg[k].preserveAspect = false;
            KeyShortcuts.Mark(m.Close[k], ShortcutKey.Confirm);
            UiFactory.Label(m.Close[k].sceneObject, "Text", "OK", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
            (m.Update[k], m.UpdateImg[k]) = UiFactory.MakeButton(box, "Update", null, 0.3f, 0.08f, 0.7f, 0.3f);
            m.UpdateImg[k].preserveAspect = false;
            // Update fills the same box as Close and answers the same Confirm key, so only one of
            // the two should be active at a time. Wire passes each window's pair to the controller
            // as objects that can be switched on and off.
            KeyShortcuts.Mark(m.Update[k], ShortcutKey.Confirm);
            UiFactory.Label(m.Update[k].sceneObject, "Text", "Update", 0.1f, 0.2f, 0.9f, 0.8f, Ink);
            m.Windows[k] = w;
        }
        BuildQuit(m);
        return m;
    }

    /// <summary>
    /// Builds the quit question without click handlers; BackNavigation adds them on its first
    /// frame.
    /// </summary>
    private static void BuildQuit(MessageLayout m)
    {
        var w = UiFactory.Box(m.Screen.sceneObject, "Quit Window", 0, 0, 1, 1);
        UiFactory.Fill(w, "Dim", null, new Color32(0, 0, 0, 140)).raycastTarget = true;
        var box = UiFactory.Box(w, "Window", 0.12f, 0.4f, 0.88f, 0.6f);
        // The rounded panel and buttons are sliced: their corners keep the sprite's shape at any size.
        UiFactory.Tinted(box, "Panel", Art.UiArt.Panel, 0, 0, 1, 1, new Color32(30, 34, 60, 240));
        UiFactory.Label(box, "Question", "Quit Korvale?", 0.08f, 0.55f, 0.92f, 0.85f, Ink);
        var yes = QuitButton(box, "Quit", 0.08f, new Color32(220, 80, 100, 255));
        var no = QuitButton(box, "Stay", 0.54f, new Color32(70, 160, 220, 255));
        w.SetActive(false);
        m.QuitWindow = w;
        // Confirm goes to Quit alone; Stay has no shortcut key.
        m.QuitYes = KeyShortcuts.Mark(yes, ShortcutKey.Confirm);
        m.QuitNo = no;
    }

    /// <summary>
    /// Each button is 0.38 of the box wide: Quit runs from 0.08 to 0.46 and Stay from 0.54 to 0.92,
    /// leaving a gap of 0.08 between them and the same margin at both sides.
    /// </summary>
    private static Button QuitButton(SceneObject box, string caption, float x0, Color32 colour)
    {
        var face = UiFactory.Tinted(box, caption, Art.UiArt.Panel, x0, 0.12f, x0 + 0.38f, 0.42f, colour);
        var button = face.sceneObject.AddComponent<Button>();
        UiFactory.Label(face.sceneObject, "Text", caption, 0.1f, 0.2f, 0.9f, 0.8f, Ink);
        return button;
    }

    public void Wire(CanvasController cc, VersionManager versions)
    {
        cc.LeaderboardWindow = Windows;
        cc.LeaderboardText = Titles;
        cc.LeaderboardUIImg = Panels;
        cc.LeaderboardOkButton = CloseImg;
        cc.updateOkButton = UpdateImg;
        cc.popText = Messages;
        // In each pair index 0 is the close button and index 1 the update button. The first pair
        // belongs to window 0, the second to window 1.
        cc.theme1Btn = new[] { Close[0].sceneObject, Update[0].sceneObject };
        cc.theme2Btn = new[] { Close[1].sceneObject, Update[1].sceneObject };
        for (int k = 0; k < 2; k++)
        {
            // The handler needs its own copy of the index. Capturing k itself would make both
            // close buttons pass 2, the value k holds once the loop has ended.
            int window = k;
            Close[k].onClick.AddListener(() => cc.HideLeaderboardMsgUI(window));
            Update[k].onClick.AddListener(versions.OpenPlayStore);
            // An active window counts as open to BackNavigation, so one left active here would
            // take the first back press.
            Windows[k].SetActive(false);
        }
    }
}
