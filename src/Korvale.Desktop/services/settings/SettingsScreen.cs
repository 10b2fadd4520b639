using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Services.Settings;

/// <summary>
/// The desktop's settings drawn over the menu: the music volume (in steps of
/// <see cref="VolumeStep"/>), full screen, the frame cap and "Reset all data", which first asks,
/// naming the files it deletes (<see cref="DataReset"/>). Each change goes straight into
/// <see cref="DesktopSettings"/>, which the window follows from the next frame. Esc or a click
/// beside the panel goes back (from the question to the settings, from the settings to the
/// menu); Done closes. Nothing here touches the game's own state.
/// </summary>
public sealed class SettingsScreen : Component, IDismissibleOverlay
{
    public const int VolumeStep = 10;

    private static readonly (FrameCap Cap, string Caption)[] Caps =
        [(FrameCap.VSync, "VSync"), (FrameCap.Fps60, "60"), (FrameCap.Fps120, "120"), (FrameCap.Unlimited, "No cap")];

    private readonly Button[] _caps = new Button[Caps.Length];
    private DesktopSettings _settings = null!;
    private string _dataDir = "";
    private Action _reset = null!;
    private SceneObject _main = null!;
    private SceneObject _question = null!;
    private TextLabel _volume = null!;
    private Button _full = null!;
    private bool _closed;

    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>The question before the reset is showing.</summary>
    public bool Asking => _question.activeSelf;

    /// <summary>The lines the question names the files with (empty until it is asked).</summary>
    public IReadOnlyList<string> Named { get; private set; } = [];

    /// <summary>Raised once when the screen closes.</summary>
    public event Action? Closed;

    /// <summary>Builds the screen as a live root over the game; <paramref name="reset"/> runs
    /// when the player confirms the reset (the screen is closed by then).</summary>
    public static SettingsScreen Open(World world, DesktopSettings settings, string dataDir, Action reset)
    {
        var root = OverlayKit.Screen(world, "Settings Screen");
        var screen = new SettingsScreen { _settings = settings, _dataDir = dataDir, _reset = reset };
        root.Attach(screen);
        OverlayKit.Blocker(root, OverlayArt.Backdrop, screen.Back);
        screen.BuildMain(root);
        screen.BuildQuestion(root);
        screen.Refresh();
        return screen;
    }

    /// <summary>Music volume up or down one step.</summary>
    public void ChangeVolume(int steps)
    {
        _settings.MusicVolume += steps * VolumeStep;
        Changed();
    }

    public void ToggleFullScreen()
    {
        _settings.FullScreen = !_settings.FullScreen;
        Changed();
    }

    public void ChooseFrameCap(FrameCap cap)
    {
        _settings.FrameCap = cap;
        Changed();
    }

    /// <summary>The settings as the log names them: "music 80%, full screen off, frame rate 60".</summary>
    public static string Describe(DesktopSettings settings) =>
        string.Create(CultureInfo.InvariantCulture,
            $"music {settings.MusicVolume}%, full screen {(settings.FullScreen ? "on" : "off")}, frame rate {Array.Find(Caps, c => c.Cap == settings.FrameCap).Caption}");

    private void Changed()
    {
        world.Log.Line("settings: now " + Describe(_settings));
        Refresh();
    }

    /// <summary>"Reset all data": shows the question with the files found now.</summary>
    public void AskReset()
    {
        var files = DataReset.Find(_dataDir);
        Named = DataReset.Describe(files);
        FillQuestion(files.Count);
        _main.SetActive(false);
        _question.SetActive(true);
    }

    /// <summary>The question's Delete: closes the screen and hands over to the reset.</summary>
    public void ConfirmReset()
    {
        if (!IsOpen || !Asking)
        {
            return;
        }
        Close();
        _reset();
    }

    /// <summary>Esc: from the question back to the settings, from the settings to the game.</summary>
    public void Back()
    {
        if (!IsOpen)
        {
            return;
        }
        if (Asking)
        {
            _question.SetActive(false);
            _main.SetActive(true);
            return;
        }
        Close();
    }

    /// <summary>Closes at once, the question too (the demo pilot, a test).</summary>
    public void Dismiss() => Close();

    /// <summary>Done.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        _closed = true;
        Destroy(sceneObject);
        world.Log.Line("settings: closed");
        Closed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (world.Input.backPressed)
        {
            Back();
        }
    }

    private void BuildMain(SceneObject root)
    {
        _main = OverlayKit.Panel(root, "Panel", 0.07f, 0.22f, 0.93f, 0.78f).transform.parent!.sceneObject;
        var panel = _main.transform.GetChild(0).sceneObject;
        UiFactory.Label(panel, "Title", "Settings", 0.06f, 0.87f, 0.94f, 0.96f, OverlayArt.Text, sizeToHeight: 0.8f);

        RowLabel(panel, "Volume Label", "Music volume", 0.71f, 0.8f);
        OverlayKit.Button(panel, "Volume Down", "-", 0.52f, 0.71f, 0.64f, 0.8f, OverlayArt.Quiet, OverlayArt.Text, () => ChangeVolume(-1), 0.6f);
        _volume = UiFactory.Label(panel, "Volume", "", 0.64f, 0.71f, 0.8f, 0.8f, OverlayArt.Text, sizeToHeight: 0.5f);
        OverlayKit.Button(panel, "Volume Up", "+", 0.8f, 0.71f, 0.92f, 0.8f, OverlayArt.Quiet, OverlayArt.Text, () => ChangeVolume(1), 0.6f);

        RowLabel(panel, "Full Screen Label", "Full screen (F11)", 0.58f, 0.67f);
        _full = OverlayKit.Button(panel, "Full Screen", "", 0.64f, 0.58f, 0.92f, 0.67f, OverlayArt.Quiet, OverlayArt.Text, ToggleFullScreen);

        RowLabel(panel, "Frame Cap Label", "Frame rate", 0.47f, 0.55f);
        for (int i = 0; i < Caps.Length; i++)
        {
            var cap = Caps[i].Cap;
            float x0 = 0.06f + i * 0.222f;
            _caps[i] = OverlayKit.Button(panel, "Frame Cap " + Caps[i].Caption, Caps[i].Caption, x0, 0.36f, x0 + 0.2f, 0.45f,
                OverlayArt.Quiet, OverlayArt.Text, () => ChooseFrameCap(cap), 0.42f);
        }

        OverlayKit.Button(panel, "Reset", "Reset all data...", 0.06f, 0.2f, 0.94f, 0.29f, OverlayArt.Danger, OverlayArt.Text, AskReset);
        KeyShortcuts.Mark(OverlayKit.Button(panel, "Done", "Done", 0.3f, 0.05f, 0.7f, 0.15f, OverlayArt.Accent, OverlayArt.AccentText, Close), ShortcutKey.Confirm);
    }

    private void BuildQuestion(SceneObject root)
    {
        _question = OverlayKit.Panel(root, "Question", 0.05f, 0.18f, 0.95f, 0.82f).transform.parent!.sceneObject;
        _question.SetActive(false);
    }

    private void FillQuestion(int fileCount)
    {
        var panel = _question.transform.GetChild(0).sceneObject;
        for (int i = panel.transform.childCount - 1; i >= 0; i--)
        {
            Destroy(panel.transform.GetChild(i).sceneObject);
        }
        UiFactory.Label(panel, "Title", "Reset all data?", 0.06f, 0.88f, 0.94f, 0.96f, OverlayArt.Text, sizeToHeight: 0.8f);
        string intro = fileCount == 0
            ? "There is nothing to delete: the game has no files in " + _dataDir
            : "This deletes these files the game made in " + _dataDir + ":";
        var head = UiFactory.Label(panel, "Intro", intro, 0.06f, 0.74f, 0.94f, 0.86f, OverlayArt.Muted, TextAlign.Left, bold: false, sizeToHeight: 0.36f);
        head.wrap = true;
        const int shown = 7;
        float pitch = 0.06f;
        for (int i = 0; i < Named.Count && i < shown; i++)
        {
            string line = i == shown - 1 && Named.Count > shown
                ? "and " + (Named.Count - shown + 1).ToString(CultureInfo.InvariantCulture) + " more kinds of file"
                : Named[i];
            float y1 = 0.72f - i * pitch;
            UiFactory.Label(panel, "File " + (i + 1).ToString(CultureInfo.InvariantCulture), line, 0.08f, y1 - pitch, 0.94f, y1,
                OverlayArt.Text, TextAlign.Left, bold: false, sizeToHeight: 0.62f);
        }
        var foot = UiFactory.Label(panel, "Foot", "Nothing else in the folder is touched. The game then starts afresh.",
            0.06f, 0.2f, 0.94f, 0.29f, OverlayArt.Muted, TextAlign.Left, bold: false, sizeToHeight: 0.4f);
        foot.wrap = true;
        if (fileCount > 0)
        {
            OverlayKit.Button(panel, "Delete", "Delete", 0.06f, 0.05f, 0.47f, 0.16f, OverlayArt.Danger, OverlayArt.Text, ConfirmReset);
        }
        KeyShortcuts.Mark(OverlayKit.Button(panel, "Cancel", "Cancel", 0.53f, 0.05f, 0.94f, 0.16f, OverlayArt.Quiet, OverlayArt.Text, Back), ShortcutKey.Confirm);
    }

    private static void RowLabel(SceneObject panel, string name, string text, float y0, float y1) =>
        UiFactory.Label(panel, name, text, 0.06f, y0, 0.5f, y1, OverlayArt.Text, TextAlign.Left, bold: false, sizeToHeight: 0.5f);

    private void Refresh()
    {
        _volume.text = _settings.MusicVolume.ToString(CultureInfo.InvariantCulture) + "%";
        bool full = _settings.FullScreen;
        Face(_full, full ? "On" : "Off", full);
        for (int i = 0; i < Caps.Length; i++)
        {
            Face(_caps[i], Caps[i].Caption, _settings.FrameCap == Caps[i].Cap);
        }
    }

    /// <summary>A pill's caption and whether it shows as chosen.</summary>
    private static void Face(Button pill, string caption, bool chosen)
    {
        pill.sceneObject.GetComponent<Image>()!.color = chosen ? OverlayArt.Accent : OverlayArt.Quiet;
        var label = pill.sceneObject.transform.GetChild(0).sceneObject.GetComponent<TextLabel>()!;
        label.text = caption;
        label.color = chosen ? OverlayArt.AccentText : OverlayArt.Text;
    }
}
