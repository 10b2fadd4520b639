using Korvale.Desktop.Services.Overlays;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Desktop.Services.Share;

/// <summary>
/// The share sheet drawn over the game: the picture, the text and the link that would be
/// shared, and one button per target (<see cref="DesktopShareSheet.CopyTarget"/>,
/// <see cref="DesktopShareSheet.SaveTarget"/>, <see cref="DesktopShareSheet.OpenTarget"/>) plus
/// "Cancel". Esc, a click beside the sheet and <see cref="Dismiss"/> cancel. <see cref="Chosen"/>
/// gets the target's name, or "" for cancel, once. After a choice the sheet can show what came of
/// it (<see cref="ShowToast"/>) for <see cref="ToastSeconds"/> of game time and then closes; Esc or
/// a click closes it sooner. The picture is made for this sheet alone and released when the
/// sheet goes.
/// </summary>
public sealed class ShareSheetView : Component, IDismissibleOverlay
{
    private static readonly Color32 TargetFill = new(70, 96, 186, 255);

    /// <summary>One caption size for all four buttons, small enough for the longest name.</summary>
    private const float Caption = 0.32f;

    /// <summary>How long a toast stays up, in seconds of game time.</summary>
    public const float ToastSeconds = 2f;

    private static readonly Color32 ToastFill = new(8, 10, 18, 238);

    private bool _closed;
    private bool _chosen;
    private double _toastUntil = double.PositiveInfinity;
    private SceneObject _toast = null!;
    private TextLabel _toastText = null!;
    private Sprite? _preview;

    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>Whether the sheet shows the picture (it could be decoded).</summary>
    public bool HasPreview { get; private set; }

    /// <summary>The message the sheet shows about the chosen action, or null.</summary>
    public string? Toast => _toast.activeSelf ? _toastText.text : null;

    /// <summary>Raised once, when a target is chosen or the sheet is cancelled ("" for cancel).</summary>
    public event Action<string>? Chosen;

    public static ShareSheetView Open(World world, Sprite? preview, string text, string? link)
    {
        var root = OverlayKit.Screen(world, "Share Sheet");
        var view = new ShareSheetView { HasPreview = preview != null, _preview = preview };
        root.Attach(view);
        OverlayKit.Blocker(root, OverlayArt.Backdrop, view.Dismiss);
        var panel = OverlayKit.Panel(root, "Panel", 0.05f, 0.04f, 0.95f, 0.7f);
        UiFactory.Label(panel, "Title", "Share", 0.06f, 0.9f, 0.94f, 0.97f, OverlayArt.Text, sizeToHeight: 0.8f);

        var frame = UiFactory.Tinted(panel, "Preview Frame", OverlayArt.Rounded, 0.08f, 0.5f, 0.92f, 0.885f, new Color32(0, 0, 0, 90));
        if (preview != null)
        {
            var picture = UiFactory.Tinted(frame.sceneObject, "Preview", preview, 0.03f, 0.04f, 0.97f, 0.96f, Color32.White);
            picture.preserveAspect = true;
        }
        else
        {
            UiFactory.Label(frame.sceneObject, "No Preview", "No preview", 0.1f, 0.35f, 0.9f, 0.65f, OverlayArt.Muted, bold: false, sizeToHeight: 0.5f);
        }

        UiFactory.Label(panel, "Text", text, 0.07f, 0.405f, 0.93f, 0.475f, OverlayArt.Text, bold: false, sizeToHeight: 0.5f);
        if (!string.IsNullOrEmpty(link))
        {
            UiFactory.Label(panel, "Link", link, 0.07f, 0.345f, 0.93f, 0.39f, OverlayArt.Muted, bold: false, sizeToHeight: 0.6f);
        }

        KeyShortcuts.Mark(OverlayKit.Button(panel, "Copy Text", DesktopShareSheet.CopyTarget, 0.06f, 0.185f, 0.49f, 0.3f, TargetFill, OverlayArt.Text,
            () => view.Choose(DesktopShareSheet.CopyTarget), Caption), ShortcutKey.Confirm);
        OverlayKit.Button(panel, "Save To Pictures", DesktopShareSheet.SaveTarget, 0.51f, 0.185f, 0.94f, 0.3f, TargetFill, OverlayArt.Text,
            () => view.Choose(DesktopShareSheet.SaveTarget), Caption);
        OverlayKit.Button(panel, "Open Image", DesktopShareSheet.OpenTarget, 0.06f, 0.045f, 0.49f, 0.16f, TargetFill, OverlayArt.Text,
            () => view.Choose(DesktopShareSheet.OpenTarget), Caption);
        OverlayKit.Button(panel, "Cancel", "Cancel", 0.51f, 0.045f, 0.94f, 0.16f, OverlayArt.Quiet, OverlayArt.Text, view.Dismiss, Caption);

        var toast = UiFactory.Tinted(panel, "Toast", OverlayArt.Pill, 0.1f, 0.53f, 0.9f, 0.6f, ToastFill);
        view._toastText = UiFactory.Label(toast.sceneObject, "Message", "", 0.07f, 0f, 0.93f, 1f, OverlayArt.Text, sizeToHeight: 0.42f);
        view._toast = toast.sceneObject;
        view._toast.SetActive(false);
        return view;
    }

    /// <summary>Shows a short message about the chosen action. With <paramref name="untilReplaced"/>
    /// it stays until the next message (an answer still to come); otherwise the sheet closes
    /// <see cref="ToastSeconds"/> after it. Ignored once the sheet has closed.</summary>
    public void ShowToast(string message, bool untilReplaced = false)
    {
        if (!IsOpen)
        {
            return;
        }
        _toastText.text = message;
        _toast.SetActive(true);
        _toastUntil = untilReplaced ? double.PositiveInfinity : world.Time.time + ToastSeconds;
    }

    /// <summary>Picks a target, as its button does; once only. The sheet stays while a toast
    /// about the choice shows, and closes at once when none does.</summary>
    public void Choose(string target)
    {
        if (!IsOpen || _chosen)
        {
            return;
        }
        _chosen = true;
        Chosen?.Invoke(target);
        if (!_toast.activeSelf)
        {
            Close();
        }
    }

    /// <summary>Cancel; after a choice, closes the sheet without waiting for its toast.</summary>
    public void Dismiss()
    {
        if (_chosen)
        {
            Close();
            return;
        }
        Choose("");
    }

    private void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        _closed = true;
        Destroy(sceneObject);
        world.Log.Line("share: the sheet is closed");
    }

    protected override void OnDestroy() => _preview?.Release();

    protected override void OnFrame()
    {
        if (world.Input.backPressed)
        {
            Dismiss();
        }
        else if (_chosen && world.Time.time >= _toastUntil)
        {
            Close();
        }
    }
}
