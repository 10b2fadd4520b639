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
        Assert.True(new DesktopFileWriter().TryWriteAllBytes(path, new SkiaImageEncoder().EncodePngRgb(new CapturedImage(40, 20, rgba)), out _));
        return path;
    }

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

    private static Button ButtonOf(ShareSheetView view, string name) => ServiceWorld.Find(view.sceneObject, name)!.GetComponent<Button>()!;

    [Fact]
    public void SavingCopiesThePictureIntoAPicturesFolderMadeForIt()
    {
        string picture = Picture();
        string pictures = _w.In("not", "yet", "Pictures");
        var (_, view) = Open(picture, pictures);
        Assert.True(view.HasPreview);
        _w.Click(ButtonOf(view, "Save To Pictures"));
        _w.Frames(1);
        Assert.Equal([(ShareResult.Shared, DesktopShareSheet.SaveTarget)], _results);
        string saved = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^korvale-\d{8}-\d{6}\.png$", Path.GetFileName(saved));
        Assert.Equal(File.ReadAllBytes(picture), File.ReadAllBytes(saved));
        Assert.Empty(_w.RootsWith<ShareSheetView>());

        // A second save in the same second does not overwrite the first.
        Open(picture, pictures).View.Choose(DesktopShareSheet.SaveTarget);
        _w.Frames(1);
        Assert.Equal(2, Directory.GetFiles(pictures).Length);
    }

    [Fact]
    public void ASaveThatFailsIsNotSharedAndLogged()
    {
        string picture = Picture();
        string blocked = _w.In("a-file");
        File.WriteAllText(blocked, "in the way");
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
        Assert.Equal(Text + " " + Link, copied);
        Assert.Equal([(ShareResult.Shared, DesktopShareSheet.CopyTarget)], _results);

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
                _w.ClickAt(new System.Numerics.Vector2(360, 1200));
                break;
            default:
                view.Dismiss();
                break;
        }
        Assert.Empty(_results); // the handler runs on a later frame
        _w.Frames(1);
        Assert.Equal([(ShareResult.NotShared, "")], _results);
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void AMissingPictureGivesASheetWithoutPreview()
    {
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
        var opener = viewerFails ? new FakeOpener(_w.Folder, "/") : new FakeOpener(_w.Folder);
        Open(picture, opener: opener.Program).View.Choose(DesktopShareSheet.OpenTarget);
        Assert.True(_w.StepUntil(() => _results.Count > 0));
        Assert.Equal([(expected, DesktopShareSheet.OpenTarget)], _results);
        Assert.Equal(["1|" + picture], opener.Received);
        Assert.Equal(viewerFails, _w.Log.Any(l => l.StartsWith("share: could not open", StringComparison.Ordinal)));
    }
}
