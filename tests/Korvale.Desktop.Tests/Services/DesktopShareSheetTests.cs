/*
 * Tests the share sheet from the request to the callback: a test opens a sheet for a picture,
 * picks an action or cancels, and checks the result, the target and the message shown. Open builds
 * the sheet and collects the callback's answers in _results, which arrive on a later frame than
 * the choice. Saving writes to real folders in the test's directory, and opening starts a real
 * small program, so those tests wait for outside work as well as for game time. After an action
 * the sheet stays up for its toast, then closes by itself.
 */
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

public sealed class DesktopShareSheetTests : IDisposable
{
    private const string Text = "My HighScore on Korvale is 1500 can you beat me ?";
    private const string Link = "https://korvale.example/store/apps/details?id=com.korvale.game";
    private readonly ServiceWorld _w = new();
    private readonly List<(ShareResult Result, string Target)> _results = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Writes a real PNG to share and returns its path. The pixels are four bytes each, 40 * 20 * 4
    /// = 3200 in all, in one solid colour with full alpha.
    /// </summary>
    private string Picture()
    {
        var rgba = new byte[40 * 20 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 1] = 40;
            rgba[i + 2] = 90;
            rgba[i + 3] = 255;
        }
        string path = _w.In("cache", "shared img.png");
        // Asserted so that a failed write stops the test here and does not turn up later as a
        // missing preview.
        Assert.True(new DesktopFileWriter().TryWriteAllBytes(path, new SkiaImageEncoder().EncodePngRgb(new CapturedImage(40, 20, rgba)), out _));
        return path;
    }

    /// <summary>
    /// Opens a sheet and returns it with its view. A null pictures uses the test's own folder, a
    /// null clipboard means that there is none, and a null file sends text and link only. One sheet
    /// at most may be on screen, so a test that calls this twice has to let the first close.
    /// </summary>
    private (DesktopShareSheet Sheet, ShareSheetView View) Open(string? file, string? pictures = null, Action<string>? clipboard = null, string? opener = null)
    {
        var sheet = new DesktopShareSheet(_w.World, new UrlOpener(_w.World.Post, opener, 5000), () => pictures ?? _w.In("pictures"), clipboard);
        var request = new ShareRequest().SetText(Text).SetUrl(Link).SetCallback((r, t) => _results.Add((r, t)));
        if (file != null)
        {
            request.AddFile(file);
        }
        sheet.Share(request);
        _w.Frames(1);
        var view = Assert.Single(_w.RootsWith<ShareSheetView>());
        Assert.Same(view, sheet.OpenSheet);
        return (sheet, view);
    }

    /// <summary>
    /// The name has to match an object in the view exactly; a renamed button makes these tests fail
    /// with a null reference.
    /// </summary>
    private static Button ButtonOf(ShareSheetView view, string name) => ServiceWorld.Find(view.sceneObject, name)!.GetComponent<Button>()!;

    [Fact]
    public void SavingCopiesThePictureIntoAPicturesFolderMadeForIt()
    {
        string picture = Picture();
        string pictures = _w.In("not", "yet", "Pictures");
        var (_, view) = Open(picture, pictures);
        Assert.True(view.HasPreview);
        // The folder and its two parents do not exist yet, so the save has to create the whole
        // path before it copies.
        _w.Click(ButtonOf(view, "Save To Pictures"));
        _w.Frames(1);
        Assert.Equal([(ShareResult.Shared, DesktopShareSheet.SaveTarget)], _results);
        string saved = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^korvale-\d{8}-\d{6}\.png$", Path.GetFileName(saved));
        // Byte for byte the same, so the picture is copied and not encoded again.
        Assert.Equal(File.ReadAllBytes(picture), File.ReadAllBytes(saved));
        // The sheet says so for two seconds of game time, then closes.
        Assert.Equal("Saved to " + pictures, view.Toast);
        // The toast has to hold until just before its time is up; the 0.2 seconds after that carry
        // the clock over the end.
        _w.Seconds(ShareSheetView.ToastSeconds - 0.1);
        Assert.True(view.IsOpen);
        _w.Seconds(0.2);
        Assert.False(view.IsOpen);
        Assert.Empty(_w.RootsWith<ShareSheetView>());

        // A second save in the same second does not overwrite the first.
        Open(picture, pictures).View.Choose(DesktopShareSheet.SaveTarget);
        _w.Frames(1);
        // The file name carries the time only down to the second, so two quick saves would ask for
        // the same name. Two files have to be there whether or not the second has changed.
        Assert.Equal(2, Directory.GetFiles(pictures).Length);
    }

    [Fact]
    public void ASaveThatFailsIsNotSharedAndLogged()
    {
        string picture = Picture();
        string blocked = _w.In("a-file");
        File.WriteAllText(blocked, "in the way");
        // The parent of the wanted folder is a plain file, so the folder cannot be made. This
        // fails the same way on any system, without touching permissions.
        Open(picture, Path.Combine(blocked, "Pictures")).View.Choose(DesktopShareSheet.SaveTarget);
        _w.Frames(1);
        Assert.Equal([(ShareResult.NotShared, DesktopShareSheet.SaveTarget)], _results);
        Assert.Single(_w.Log, l => l.StartsWith("share: could not save the picture", StringComparison.Ordinal));
    }

    [Fact]
    public void CopyingPutsTheTextAndLinkOnTheClipboardWhenThereIsOne()
    {
        string? copied = null;
        var (_, view) = Open(Picture(), clipboard: t => copied = t);
        _w.Click(ButtonOf(view, "Copy Text"));
        _w.Frames(1);
        // The text and the link are joined by one space.
        Assert.Equal(Text + " " + Link, copied);
        Assert.Equal([(ShareResult.Shared, DesktopShareSheet.CopyTarget)], _results);
        // Lets the toast run out and the first sheet close, since Open accepts only one sheet in
        // the world.
        _w.Seconds(ShareSheetView.ToastSeconds + 0.1);

        Open(Picture(), clipboard: null).View.Choose(DesktopShareSheet.CopyTarget);
        _w.Frames(1);
        Assert.Equal((ShareResult.NotShared, DesktopShareSheet.CopyTarget), _results[^1]);
        Assert.Single(_w.Log, l => l.Contains("no clipboard", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    [InlineData("backdrop")]
    [InlineData("dismiss")]
    public void CancellingIsNotSharedWithNoTarget(string how)
    {
        var (_, view) = Open(Picture());
        switch (how)
        {
            case "button":
                _w.Click(ButtonOf(view, "Cancel"));
                break;
            case "esc":
                _w.PressBack();
                break;
            case "backdrop":
                // This point has to stay outside the sheet's panel, on the backdrop; a change of
                // layout may mean moving it.
                _w.ClickAt(new System.Numerics.Vector2(360, 1200));
                break;
            default:
                view.Dismiss();
                break;
        }
        Assert.Empty(_results); // the handler runs on a later frame
        _w.Frames(1);
        // The empty target tells a cancel apart from an action that failed, which is also
        // NotShared but names its target.
        Assert.Equal([(ShareResult.NotShared, "")], _results);
        Assert.False(view.IsOpen);
    }

    /// <summary>
    /// Runs each of the three actions once with what it needs and once without it. The folder is
    /// known only at run time and attribute arguments must be constants, so "{pictures}" holds its
    /// place in the message until the test replaces it.
    /// </summary>
    [Theory]
    [InlineData(DesktopShareSheet.CopyTarget, true, "Copied")]
    [InlineData(DesktopShareSheet.CopyTarget, false, "No clipboard to copy to here")]
    [InlineData(DesktopShareSheet.SaveTarget, true, "Saved to {pictures}")]
    [InlineData(DesktopShareSheet.SaveTarget, false, "Could not save to {pictures}")]
    [InlineData(DesktopShareSheet.OpenTarget, true, "Opened in the image viewer")]
    [InlineData(DesktopShareSheet.OpenTarget, false, "No program to open images here")]
    public void EachActionSaysWhatCameOfItOnTheSheetForTwoSeconds(string target, bool works, string message)
    {
        string picture = Picture();
        string pictures = _w.In("Pictures");
        if (!works)
        {
            // A file where the folder should be, so the save fails.
            File.WriteAllText(_w.In("blocked"), "");
            pictures = _w.In("blocked", "Pictures");
        }
        // Without an opener program at all: the opener cannot be started.
        string opener = works ? new FakeOpener(_w.Folder).Program : _w.In("no-such-opener");
        // A clipboard action that does nothing is enough to count as having one; null is what
        // brings up the "No clipboard" message.
        var (_, view) = Open(picture, pictures, works ? _ => { } : null, opener);
        _w.Click(ButtonOf(view, target switch
        {
            DesktopShareSheet.CopyTarget => "Copy Text",
            DesktopShareSheet.SaveTarget => "Save To Pictures",
            _ => "Open Image",
        }));
        // Opening waits on another process, so the test steps until a result comes and not for a
        // fixed number of frames.
        Assert.True(_w.StepUntil(() => _results.Count > 0));
        string want = message.Replace("{pictures}", pictures, StringComparison.Ordinal);
        Assert.Equal(want, view.Toast);
        Assert.True(view.IsOpen);
        var label = ServiceWorld.Find(view.sceneObject, "Toast")!;
        Assert.True(label.activeInHierarchy);
        // Another press is not a second choice.
        view.Choose(DesktopShareSheet.CopyTarget);
        // The ignored choice must neither replace the message nor start its time again, so the
        // sheet still closes when the first toast ends, with one result.
        _w.Seconds(ShareSheetView.ToastSeconds - 0.1);
        Assert.Equal(want, view.Toast);
        _w.Seconds(0.2);
        Assert.False(view.IsOpen);
        Assert.Single(_results);
    }

    [Fact]
    public void OpeningSaysSoUntilTheViewerAnswersAndEscClosesTheToastAtOnce()
    {
        // An opener that takes its time: the toast waits for it.
        string slow = _w.In("slow-open");
        // The script sleeps in real time and then reports success.
        File.WriteAllText(slow, "#!/bin/sh\nsleep 0.5\nexit 0\n");
        if (!OperatingSystem.IsWindows())
        {
            // A script needs the execute bit to be started. The call is guarded because Unix file
            // modes are not supported on Windows.
            File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var (sheet, view) = Open(Picture(), opener: slow);
        view.Choose(DesktopShareSheet.OpenTarget);
        Assert.Equal("Opening the picture…", view.Toast);
        // Game time is stepped, not waited for, so more than a whole toast can pass while the
        // script is still asleep. The toast's time must not start until the viewer has answered.
        _w.Seconds(ShareSheetView.ToastSeconds + 0.5);
        Assert.True(view.IsOpen, "still waiting for the viewer");
        Assert.True(_w.StepUntil(() => _results.Count > 0));
        Assert.Equal("Opened in the image viewer", view.Toast);
        _w.PressBack();
        Assert.False(view.IsOpen);
        Assert.Null(sheet.OpenSheet);
        // The result was given before Esc was pressed, so closing the sheet must not report a
        // cancel on top of it.
        Assert.Single(_results);
    }

    [Fact]
    public void AMissingPictureGivesASheetWithoutPreview()
    {
        // The path is never written. The sheet still has to open, with the reason in the log, so
        // that the text and link can be shared.
        var (_, view) = Open(_w.In("cache", "gone.png"));
        Assert.False(view.HasPreview);
        Assert.Single(_w.Log, l => l.StartsWith("share: no preview", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, ShareResult.Shared)]
    [InlineData(true, ShareResult.NotShared)]
    public void OpeningHandsThePictureToTheViewer(bool viewerFails, ShareResult expected)
    {
        string picture = Picture();
        // Given "/", the fake opener refuses the picture's path, just as "market:" makes it refuse
        // store links in the device tests.
        var opener = viewerFails ? new FakeOpener(_w.Folder, "/") : new FakeOpener(_w.Folder);
        Open(picture, opener: opener.Program).View.Choose(DesktopShareSheet.OpenTarget);
        Assert.True(_w.StepUntil(() => _results.Count > 0));
        Assert.Equal([(expected, DesktopShareSheet.OpenTarget)], _results);
        // The opener is started once with the path as its one argument, also when it fails: there
        // is no second try.
        Assert.Equal(["1|" + picture], opener.Received);
        Assert.Equal(viewerFails, _w.Log.Any(l => l.StartsWith("share: could not open", StringComparison.Ordinal)));
    }
}
