using System.Globalization;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Services.Device;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Services.Share;

/// <summary>
/// The desktop share sheet: shows a <see cref="ShareSheetView"/> with the request's picture and
/// text, and carries out the target the player picks. "Copy text" puts the text and the link on
/// the clipboard (raylib's, so only when a window exists); "Save to Pictures" copies the picture
/// into the pictures folder as <c>korvale-yyyyMMdd-HHmmss.png</c>, creating the folder when
/// needed; "Open image" hands the picture to the system viewer. The request's handler gets the
/// result and the target's name ("" with not shared for cancel) on the main thread, on a later
/// frame. Each failure is one log line and a not-shared result. The sheet says what came of each
/// action in a toast ("Copied", "Saved to ~/Pictures", "No program to open images here" ...).
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string CopyTarget = "Copy text";
    public const string SaveTarget = "Save to Pictures";
    public const string OpenTarget = "Open image";

    private readonly World _world;
    private readonly UrlOpener _opener;
    private readonly Func<string> _picturesDir;
    private readonly Action<string>? _clipboard;
    private ShareSheetView? _view;

    /// <param name="clipboard">Sets the clipboard's text; null when there is no clipboard (no window).</param>
    public DesktopShareSheet(World world, UrlOpener opener, Func<string> picturesDir, Action<string>? clipboard)
    {
        _world = world;
        _opener = opener;
        _picturesDir = picturesDir;
        _clipboard = clipboard;
    }

    /// <summary>The sheet while it is shown.</summary>
    public ShareSheetView? OpenSheet => _view is { IsOpen: true } v ? v : null;

    public void Share(ShareRequest request)
    {
        OpenSheet?.Dismiss();
        Sprite? preview = null;
        if (request.FilePath != null)
        {
            var painter = PreviewPainter.Load(request.FilePath, out string? problem);
            if (painter != null)
            {
                preview = new Sprite("share preview", painter.Width, painter.Height, painter);
            }
            else
            {
                _world.Log.Line($"share: no preview of {request.FilePath} ({problem})");
            }
        }
        var view = ShareSheetView.Open(_world, preview, request.Text ?? "", request.Url);
        view.Chosen += target => Carry(view, request, target);
        _view = view;
        _world.Log.Line("share: the sheet is shown");
    }

    /// <summary>Shows a toast on the sheet, and writes what it says in the log.</summary>
    private void Tell(ShareSheetView view, string message, bool untilReplaced = false)
    {
        _world.Log.Line($"share: the sheet says \"{message}\"");
        view.ShowToast(message, untilReplaced);
    }

    private void Carry(ShareSheetView view, ShareRequest request, string target)
    {
        switch (target)
        {
            case CopyTarget:
                var copied = CopyText(request);
                Tell(view, copied == ShareResult.Shared ? "Copied" : "No clipboard to copy to here");
                Report(request, copied, target);
                break;
            case SaveTarget:
                var (saved, message) = Save(request);
                Tell(view, message);
                Report(request, saved, target);
                break;
            case OpenTarget:
                Open(view, request);
                break;
            default:
                Report(request, ShareResult.NotShared, "");
                break;
        }
    }

    private ShareResult CopyText(ShareRequest request)
    {
        if (_clipboard == null)
        {
            _world.Log.Line("share: there is no window, so no clipboard to copy the text to");
            return ShareResult.NotShared;
        }
        string text = request.Text ?? "";
        if (!string.IsNullOrEmpty(request.Url))
        {
            text = text.Length > 0 ? text + " " + request.Url : request.Url;
        }
        _clipboard(text);
        return ShareResult.Shared;
    }

    private (ShareResult, string) Save(ShareRequest request)
    {
        if (request.FilePath == null)
        {
            _world.Log.Line("share: there is no picture to save");
            return (ShareResult.NotShared, "No picture to save");
        }
        string folder = "the pictures folder";
        try
        {
            folder = _picturesDir();
            PrivateFiles.CreateFolder(folder);
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = FreeName(folder, "korvale-" + stamp);
            File.Copy(request.FilePath, target, overwrite: false);
            _world.Log.Line($"share: saved the picture as {target}");
            return (ShareResult.Shared, "Saved to " + Shown(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Line($"share: could not save the picture to {folder} ({e.Message})");
            return (ShareResult.NotShared, "Could not save to " + Shown(folder));
        }
    }

    private void Open(ShareSheetView view, ShareRequest request)
    {
        if (request.FilePath == null)
        {
            _world.Log.Line("share: there is no picture to open");
            Tell(view, "No picture to open");
            Report(request, ShareResult.NotShared, OpenTarget);
            return;
        }
        string path = Path.GetFullPath(request.FilePath);
        Tell(view, "Opening the picture…", untilReplaced: true);
        _opener.Open(path, result =>
        {
            switch (result.Outcome)
            {
                case OpenOutcome.Opened:
                    Tell(view, "Opened in the image viewer");
                    request.Callback?.Invoke(ShareResult.Shared, OpenTarget);
                    break;
                case OpenOutcome.Undecided:
                    Tell(view, "Opening the picture…");
                    request.Callback?.Invoke(ShareResult.Unknown, OpenTarget);
                    break;
                default:
                    _world.Log.Line($"share: could not open {path} ({result.Detail})");
                    Tell(view, "No program to open images here");
                    request.Callback?.Invoke(ShareResult.NotShared, OpenTarget);
                    break;
            }
        });
    }

    /// <summary>A folder as the toast names it: the home folder written as ~.</summary>
    private static string Shown(string folder)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal) && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar))
        {
            return "~" + folder[home.Length..];
        }
        return folder;
    }

    private void Report(ShareRequest request, ShareResult result, string target) =>
        _world.Post(() => request.Callback?.Invoke(result, target));

    /// <summary>A file name in the folder that is not taken yet: the stamp, then -2, -3 ...</summary>
    private static string FreeName(string folder, string stem)
    {
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path) && n < 1000; n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        return path;
    }
}
